namespace Vellowick.Engine.Audio;

/// <summary>
/// The music group's low-pass and high-pass filters: second-order Butterworth sections (RBJ biquads) in transposed
/// direct form II, in double precision so a 10 Hz high-pass stays stable and quiet. Both run in one loop, so their
/// feedback chains overlap instead of queuing one after the other.
/// </summary>
internal sealed class MusicFilters
{
    private const double Q = 0.70710678118654752;

    private Section _lowPass;
    private Section _highPass;

    public MusicFilters(double lowPassFrequency, double highPassFrequency, double sampleRate)
    {
        SetLowPass(lowPassFrequency, sampleRate);
        SetHighPass(highPassFrequency, sampleRate);
    }

    public void SetLowPass(double frequency, double sampleRate) => _lowPass.Design(highPass: false, frequency, sampleRate);

    public void SetHighPass(double frequency, double sampleRate) => _highPass.Design(highPass: true, frequency, sampleRate);

    /// <summary>Filters interleaved stereo frames in place: low-pass, then high-pass.</summary>
    public void Process(Span<float> interleaved)
    {
        // Locals, not fields, so the whole state stays in registers.
        ref var lp = ref _lowPass;
        ref var hp = ref _highPass;
        double lb0 = lp.B0, lb1 = lp.B1, lb2 = lp.B2, la1 = lp.A1, la2 = lp.A2;
        double hb0 = hp.B0, hb1 = hp.B1, hb2 = hp.B2, ha1 = hp.A1, ha2 = hp.A2;
        double ll1 = lp.L1, ll2 = lp.L2, lr1 = lp.R1, lr2 = lp.R2;
        double hl1 = hp.L1, hl2 = hp.L2, hr1 = hp.R1, hr2 = hp.R2;
        for (var i = 0; i + 1 < interleaved.Length; i += 2)
        {
            double x = interleaved[i];
            var y = lb0 * x + ll1;
            ll1 = lb1 * x - la1 * y + ll2;
            ll2 = lb2 * x - la2 * y;
            x = y;
            y = hb0 * x + hl1;
            hl1 = hb1 * x - ha1 * y + hl2;
            hl2 = hb2 * x - ha2 * y;
            interleaved[i] = (float)y;

            x = interleaved[i + 1];
            y = lb0 * x + lr1;
            lr1 = lb1 * x - la1 * y + lr2;
            lr2 = lb2 * x - la2 * y;
            x = y;
            y = hb0 * x + hr1;
            hr1 = hb1 * x - ha1 * y + hr2;
            hr2 = hb2 * x - ha2 * y;
            interleaved[i + 1] = (float)y;
        }

        (lp.L1, lp.L2, lp.R1, lp.R2) = (Flush(ll1), Flush(ll2), Flush(lr1), Flush(lr2));
        (hp.L1, hp.L2, hp.R1, hp.R2) = (Flush(hl1), Flush(hl2), Flush(hr1), Flush(hr2));
    }

    /// <summary>Zeroes state that has decayed to nothing before it turns denormal and slows the audio thread down.</summary>
    private static double Flush(double v) => Math.Abs(v) < 1e-30 ? 0 : v;

    private struct Section
    {
        public double B0, B1, B2, A1, A2;
        public double L1, L2, R1, R2;

        public void Design(bool highPass, double frequency, double sampleRate)
        {
            var w0 = 2 * Math.PI * frequency / sampleRate;
            var cos = Math.Cos(w0);
            var alpha = Math.Sin(w0) / (2 * Q);
            var a0 = 1 + alpha;
            var edge = (highPass ? 1 + cos : 1 - cos) / 2;
            B0 = edge / a0;
            B1 = (highPass ? -2 * edge : 2 * edge) / a0;
            B2 = edge / a0;
            A1 = -2 * cos / a0;
            A2 = (1 - alpha) / a0;
        }
    }
}
