/*
 * Supplies the building blocks for making sounds: a repeatable noise source, a second-order filter
 * and wave shapes summed from sines. Noise and Biquad carry state from one sample to the next, so
 * their output depends on the calls before; Wave.Sample keeps none and works from the phase it is
 * handed. A filter is set up through Make or Set and then fed samples in order through Process.
 */
namespace SoundGen;

/// <summary>A small deterministic noise source (xorshift32), so every run writes the same samples.</summary>
internal sealed class Noise(uint seed)
{
    /// <summary>
    /// Xorshift turns zero into zero, so a zero seed would give -1 on each call; another start
    /// value takes its place.
    /// </summary>
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        // The 32-bit state divided by 2^31 lies in [0, 2), then moves down by one: state
        // 0x80000000 gives 0.
        return _state / 2147483648.0 - 1.0;
    }

    /// <summary>Uniform in [min, max].</summary>
    public double Range(double min, double max) => min + (max - min) * (Next() + 1.0) / 2.0;

    /// <summary>Stable seed from a text (FNV-1a); string hash codes change from run to run.</summary>
    public static uint SeedOf(string text, int salt = 0)
    {
        var h = 2166136261u ^ (uint)salt;
        foreach (var c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }
}

internal enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A second-order filter section (RBJ cookbook), direct form I.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs. Set leaves them alone, so the cutoff can move in mid-sound
    /// without restarting the filter; a copy of the struct runs on with its own.
    /// </summary>
    private double _x1, _x2, _y1, _y2;

    public static Biquad Make(FilterKind kind, double cutoff, double q, double rate)
    {
        var f = new Biquad();
        f.Set(kind, cutoff, q, rate);
        return f;
    }

    public void Set(FilterKind kind, double cutoff, double q, double rate)
    {
        if (kind == FilterKind.None)
        {
            (_b0, _b1, _b2, _a1, _a2) = (1, 0, 0, 0, 0);
            return;
        }
        // Keeps the cutoff below half the rate, beyond which the formulas no longer fit: at 44100
        // a cutoff of 20000 becomes 19845.
        cutoff = Math.Clamp(cutoff, 10, rate * 0.45);
        q = Math.Max(0.1, q);
        var w = 2 * Math.PI * cutoff / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        (_b0, _b1, _b2, _a1, _a2) = (b0 / a0, b1 / a0, b2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
        return y;
    }
}

/// <summary>Band-limited waves made of sine partials, so no wave aliases at any pitch.</summary>
internal static class Wave
{
    private const double NyquistGuard = 16000;
    private const int MaxPartials = 24;

    /// <summary>One sample of <paramref name="wave"/> at phase (cycles) for fundamental <paramref name="freq"/>.</summary>
    public static double Sample(string wave, double phase, double freq, double[]? harmonics)
    {
        var p = 2 * Math.PI * phase;
        if (harmonics is not null)
        {
            // Given harmonics win over the wave name, which is then not looked at. Entry k is
            // partial k + 1: at 6000 Hz the first two sound and the third, at 18000, is dropped.
            var sum = 0.0;
            for (var k = 0; k < harmonics.Length; k++)
            {
                if ((k + 1) * freq < NyquistGuard)
                    sum += harmonics[k] * Math.Sin((k + 1) * p);
            }
            return sum;
        }
        switch (wave)
        {
            case "sine":
                return Math.Sin(p);
            case "triangle":
            {
                var sum = 0.0;
                // Odd partials only, their signs alternating: n = 1, 3, 5 give n / 2 = 0, 1, 2,
                // hence plus, minus, plus.
                for (var n = 1; n <= MaxPartials && n * freq < NyquistGuard; n += 2)
                    sum += ((n / 2) % 2 == 0 ? 1 : -1) * Math.Sin(n * p) / (n * n);
                return sum * 8 / (Math.PI * Math.PI);
            }
            case "square":
            {
                var sum = 0.0;
                for (var n = 1; n <= MaxPartials && n * freq < NyquistGuard; n += 2)
                    sum += Math.Sin(n * p) / n;
                return sum * 4 / Math.PI;
            }
            case "saw":
            {
                var sum = 0.0;
                for (var n = 1; n <= MaxPartials && n * freq < NyquistGuard; n++)
                    sum += Math.Sin(n * p) / n;
                return sum * 2 / Math.PI;
            }
            default:
                throw new InvalidOperationException($"unknown wave '{wave}'");
        }
    }

    /// <summary>
    /// The recipe reader checks wave names against this list, so it must match the cases above.
    /// </summary>
    public static readonly string[] Names = ["sine", "triangle", "square", "saw"];
}
