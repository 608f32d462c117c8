/*
 * Synthesises float samples at 44100 per second from three kinds of recipe, entered through Sfx,
 * Bed and Music. Each entry adds its sounds into a buffer of doubles and normalises last, so
 * intermediate sums may exceed full scale. Sfx uses a linear buffer with ends faded to zero. Bed
 * and Music treat the buffer as a circle: events wrap by index modulo length, and filters and
 * effects run extra laps so that state at the end carries into the start. Random values come from
 * Noise streams seeded from the recipe name and a number, so the order of draws is part of the
 * result.
 */
namespace SoundGen;

/// <summary>Turns recipes into samples. One-shots render from silence to silence; beds and music render on a ring.</summary>
internal static class Render
{
    public const int Rate = 44100;

    // ------------------------------------------------------------------ one-shots

    public static float[] Sfx(Sfx sfx, int variant)
    {
        // Pitch and colour are drawn once per variant and shared by its voices, so the effect
        // shifts as a whole. With Jitter 0.05 and a draw of 0.4, the factor is 1.02.
        var jitter = new Noise(Noise.SeedOf(sfx.Name, variant));
        var pitch = 1 + sfx.Jitter * jitter.Next();
        var colour = 1 + sfx.Jitter * jitter.Next();
        // The latest end decides the length, not the sum of durations, since voices may overlap.
        // Max throws on an empty voice list.
        var length = sfx.Voices.Max(v => v.At + v.Dur);
        var buffer = new double[(int)Math.Ceiling(length * Rate) + 1];
        // The noise number combines variant and position: the third voice of variant 2 gets 2003.
        // Moving a voice in the list therefore changes its noise.
        for (var i = 0; i < sfx.Voices.Count; i++)
            Voice(sfx.Voices[i], buffer, pitch, colour, new Noise(Noise.SeedOf(sfx.Name, 1000 * variant + i + 1)));

        // A gentle high-pass takes out any offset without moving the silent ends.
        var dc = Biquad.Make(FilterKind.HighPass, 25, 0.707, Rate);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = dc.Process(buffer[i]);
        // Runs after the high-pass because the filter's own output need not end at zero. The ramps
        // cover 44 samples in and 176 out.
        Fade(buffer, 0.001, 0.004);
        return Normalise(buffer, sfx.Level);
    }

    private static void Voice(Voice v, double[] output, double pitch, double colour, Noise noise)
    {
        // Rounding here can push the last sample past the buffer, hence the second bound in the
        // loop below.
        var start = (int)Math.Round(v.At * Rate);
        var count = (int)Math.Round(v.Dur * Rate);
        var filter = new Biquad();
        var phase = 0.0;
        var click = 0.0;
        // Caps the closing ramp at 10 ms but shrinks it for short voices: a 20 ms voice gets 6 ms.
        var fadeOut = Math.Min(0.01, v.Dur * 0.3);
        for (var i = 0; i < count && start + i < output.Length; i++)
        {
            // Coefficients are refreshed every 16 samples, about 0.36 ms, to save work. Index 0
            // qualifies, so the filter is set before it first processes a sample.
            var t = i / (double)Rate;
            if (v.Filter != FilterKind.None && i % 16 == 0)
                filter.Set(v.Filter, Sweep(v.Cutoff, v.CutoffTo, t / v.Dur) * colour, v.Q, Rate);

            // Sweep moves by equal ratios, so 200 to 800 Hz passes 400 Hz halfway. The glide ends
            // after Glide seconds and then holds, while the cutoff sweep above spans the whole
            // voice.
            var freq = Sweep(v.Freq, v.To, Math.Min(t / v.Glide, 1)) * pitch;
            if (v.VibratoDepth > 0)
                freq *= 1 + v.VibratoDepth * Math.Sin(2 * Math.PI * v.VibratoRate * t);
            // Phase is accumulated rather than computed from time, so a changing frequency bends
            // the wave without a jump. Wrapping keeps it in 0 to 1.
            phase += freq / Rate;
            phase -= Math.Floor(phase);

            double s;
            switch (v.Wave)
            {
                case "noise":
                    s = noise.Next();
                    break;
                case "crackle":
                    s = Crackle(ref click, v.Density, noise);
                    break;
                default:
                    s = Wave.Sample(v.Wave, phase, freq, v.Harmonics);
                    break;
            }
            if (v.Filter != FilterKind.None)
                s = filter.Process(s);

            // Three stages multiply together: a linear attack, an exponential decay that begins
            // once the attack is over, and a linear ramp to zero over the last fadeOut seconds.
            var env = Math.Min(1, t / v.Attack);
            if (v.Decay > 0 && t > v.Attack)
                env *= Math.Exp(-(t - v.Attack) / v.Decay);
            var left = v.Dur - t;
            if (left < fadeOut)
                env *= left / fadeOut;
            output[start + i] += s * env * v.Level;
        }
    }

    /// <summary>Fire and gravel: clicks at random moments, each a burst of noise that dies within a millisecond.</summary>
    private static double Crackle(ref double click, double density, Noise noise)
    {
        // The caller holds the click strength between samples. At 0.93 per sample it falls to
        // about 4% after 44 samples, or 1 ms.
        click *= 0.93;
        // Density is clicks per second: 50 gives a chance of 50/44100 per sample. Max keeps a weak
        // new click from cutting short a louder one still ringing.
        if ((noise.Next() + 1) / 2 < density / Rate)
            click = Math.Max(click, 0.3 + 0.7 * (noise.Next() + 1) / 2);
        return click * noise.Next();
    }

    // ------------------------------------------------------------------ loop beds

    public static float[] Bed(Bed bed)
    {
        var n = (int)Math.Round(bed.Seconds * Rate);
        var ring = new double[n];
        for (var i = 0; i < bed.Layers.Count; i++)
            Layer(bed.Layers[i], ring, new Noise(Noise.SeedOf(bed.Name, i + 1)));
        // Events are seeded by their own Seed, so reordering them keeps their draws, whereas
        // layers are seeded by position.
        for (var i = 0; i < bed.Events.Count; i++)
            Scatter(bed.Events[i], ring, new Noise(Noise.SeedOf(bed.Name, 100 + bed.Events[i].Seed)));
        // Must come before normalising, since shifting the samples changes the peak.
        RemoveOffset(ring);
        return Normalise(ring, bed.Level);
    }

    /// <summary>
    /// Builds one loop of source, then passes it twice through the filter and adds only the second
    /// pass to the ring.
    /// </summary>
    private static void Layer(Layer layer, double[] ring, Noise noise)
    {
        var n = ring.Length;
        var seconds = n / (double)Rate;
        var source = new double[n];
        switch (layer.Source)
        {
            case "noise":
                for (var i = 0; i < n; i++)
                    source[i] = noise.Next();
                break;
            case "crackle":
            {
                // Two laps, so clicks near the end ring on into the start.
                var click = 0.0;
                // Click places and strengths are drawn once, so both laps strike at the same
                // points. The second lap overwrites the source written by the first.
                var clicks = new double[n];
                for (var i = 0; i < n; i++)
                    clicks[i] = (noise.Next() + 1) / 2 < layer.Density / Rate ? 0.3 + 0.7 * (noise.Next() + 1) / 2 : 0;
                for (var lap = 0; lap < 2; lap++)
                {
                    for (var i = 0; i < n; i++)
                    {
                        click = Math.Max(click * 0.93, clicks[i]);
                        source[i] = click * noise.Next();
                    }
                }
                break;
            }
            default:
            {
                // A whole number of cycles per loop, counted exactly, so the tone meets itself at the seam.
                var cycles = Math.Max(1, Math.Round(layer.Freq * seconds));
                // With 100.3 Hz over 4 s, 401.2 cycles become 401, so the tone sounds at 100.25
                // Hz. The remainder by 1.0 keeps the sine's argument small.
                for (var i = 0; i < n; i++)
                    source[i] = Math.Sin(2 * Math.PI * (cycles * (double)i / n % 1.0));
                break;
            }
        }

        // Shifts where this layer's swell and sweep begin, so layers do not all rise together. It
        // is drawn after the source, from the same stream.
        var offset = (noise.Next() + 1) / 2;
        // Whole cycles make the modulation meet itself at the seam. Swell and sweep get at least
        // one, but a slow tremolo may round to 0, which switches it off below.
        var swellCycles = Math.Max(1, Math.Round(layer.SwellCycles));
        var sweepCycles = Math.Max(1, Math.Round(layer.SweepCycles));
        var tremoloCycles = Math.Round(layer.TremoloHz * seconds);
        var filter = new Biquad();
        for (var lap = 0; lap < 2; lap++)
        {
            for (var i = 0; i < n; i++)
            {
                var u = i / (double)n;
                var s = source[i];
                if (layer.Filter != FilterKind.None)
                {
                    if (i % 32 == 0)
                    {
                        // The raised cosine runs between 0 and 1 and back, and Sweep maps it by
                        // ratio between the two cutoffs. SweepHigh of 0 selects the fixed cutoff.
                        var cutoff = layer.SweepHigh > 0
                            ? Sweep(layer.SweepLow, layer.SweepHigh, 0.5 - 0.5 * Math.Cos(2 * Math.PI * (sweepCycles * u + offset)))
                            : layer.Cutoff;
                        filter.Set(layer.Filter, cutoff, layer.Q, Rate);
                    }
                    s = filter.Process(s);
                }
                // The first lap only settles the filter's memory; adding it too would double the
                // layer.
                if (lap == 0)
                    continue;
                var gain = layer.Level;
                // Gain only dips: a depth of 0.4 moves it between 0.6 and 1 times Level.
                if (layer.SwellDepth > 0)
                    gain *= 1 - layer.SwellDepth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * (swellCycles * u + offset * 0.7)));
                if (layer.TremoloDepth > 0 && tremoloCycles > 0)
                    gain *= 1 - layer.TremoloDepth * (0.5 + 0.5 * Math.Sin(2 * Math.PI * (tremoloCycles * u % 1.0)));
                ring[i] += s * gain;
            }
        }
    }

    private static void Scatter(Scatter e, double[] ring, Noise rng)
    {
        var n = ring.Length;
        for (var k = 0; k < e.Count; k++)
        {
            // These draws are shared by the repeats of one call, while duration, gap and a 3%
            // pitch wobble vary per repeat. Inserting or reordering draws changes everything
            // scattered after them.
            var at = rng.Range(0, n);
            var repeats = (int)Math.Round(rng.Range(e.Repeat.Min, e.Repeat.Max));
            var freq = rng.Range(e.Freq.Min, e.Freq.Max);
            var bend = rng.Range(e.Bend.Min, e.Bend.Max);
            var level = rng.Range(e.Level.Min, e.Level.Max);
            for (var r = 0; r < Math.Max(1, repeats); r++)
            {
                var dur = rng.Range(e.Dur.Min, e.Dur.Max);
                Chirp(e, ring, (long)at, dur, freq * (1 + 0.03 * rng.Next()), bend, level, rng);
                // Steps from one start to the next in samples: 0.1 s plus a 0.05 s gap is 6615.
                // The position may pass the ring's end, as Chirp wraps it.
                at += (dur + rng.Range(e.Gap.Min, e.Gap.Max)) * Rate;
            }
        }
    }

    private static void Chirp(Scatter e, double[] ring, long start, double dur, double freq, double bend, double level, Noise rng)
    {
        var count = (int)(dur * Rate);
        var phase = 0.0;
        var filter = Biquad.Make(e.Filter, e.Cutoff, e.Q, Rate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            // Bend is the ratio of final to starting frequency: 2000 Hz with 0.5 passes 1414 Hz
            // halfway and approaches 1000 Hz.
            var f = freq * Math.Pow(bend, t / dur);
            if (e.VibratoDepth > 0)
                f *= 1 + e.VibratoDepth * Math.Sin(2 * Math.PI * e.VibratoRate * t);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            var s = e.Wave == "noise" ? rng.Next() : Wave.Sample(e.Wave, phase, f, null);
            if (e.Filter != FilterKind.None)
                s = filter.Process(s);
            // Rises over the attack, then falls smoothly to nothing at the end.
            var env = Math.Min(1, t / e.Attack) * Math.Pow(Math.Cos(Math.PI / 2 * t / dur), 2);
            ring[(start + i) % ring.Length] += s * env * level;
        }
    }

    // ------------------------------------------------------------------ music

    public static float[] Music(Music m)
    {
        var n = (int)m.Samples(Rate);
        var ring = new double[n];
        var secondsPerBeat = 60.0 / m.Tempo;
        var totalBeats = m.Bars * m.BeatsPerBar;
        for (var p = 0; p < m.Parts.Count; p++)
        {
            var part = m.Parts[p];
            // Fills the piece by repeating the part: 8 bars of 4 beats hold a 16-beat part twice.
            var repeats = (int)Math.Round(totalBeats / part.LengthBeats);
            var noise = new Noise(Noise.SeedOf(m.Name, p + 1));
            for (var r = 0; r < repeats; r++)
            {
                foreach (var note in part.Notes)
                {
                    // Computed from the beat count each time, so rounding errors do not build up.
                    // At tempo 120, beat 3 starts at sample 66150.
                    var start = (long)Math.Round((r * part.LengthBeats + note.Beat) * secondsPerBeat * Rate);
                    var held = note.Beats * secondsPerBeat * part.Instrument.Gate;
                    // Dividing by the root of the note count keeps chords near the loudness of
                    // single notes: four notes play at half level each.
                    var level = part.Level / Math.Sqrt(note.Freqs.Length);
                    foreach (var f in note.Freqs)
                        Note(part.Instrument, ring, start, held, f, level, noise);
                }
            }
        }

        // Each step reads the previous one's result, so the echo repeats filtered sound and the
        // reverb also carries the echoes.
        RingFilter(ring, FilterKind.LowPass, m.LowPass);
        if (m.EchoMix > 0)
            Echo(ring, (int)Math.Round(m.EchoBeats * secondsPerBeat * Rate), m.EchoFeedback, m.EchoMix);
        if (m.Reverb > 0)
            Reverb(ring, m.Reverb);
        RemoveOffset(ring);
        return Normalise(ring, m.Level);
    }

    private static void Note(Instrument inst, double[] ring, long start, double held, double freq, double level, Noise noise)
    {
        // Six release times bring the exponential down to about 0.25%, and the 3 ms ramp below
        // removes the rest.
        var tail = held + 6 * inst.Release;
        var count = (int)(tail * Rate);
        var filter = Biquad.Make(inst.Filter, inst.Cutoff, 0.707, Rate);
        var phaseA = 0.0;
        // Drawn even when detune is off, so switching detune on leaves later draws of the part's
        // shared stream in place.
        var phaseB = (noise.Next() + 1) / 2;
        // Detune is in cents, 1200 to the octave: 12 gives a factor of about 1.007.
        var detune = Math.Pow(2, inst.Detune / 1200);
        var offLevel = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var f = freq;
            if (inst.VibratoDepth > 0)
                f *= 1 + inst.VibratoDepth * Math.Sin(2 * Math.PI * inst.VibratoRate * t) * Math.Min(1, t / 0.3);
            phaseA += f / Rate;
            phaseA -= Math.Floor(phaseA);
            phaseB += f * detune / Rate;
            phaseB -= Math.Floor(phaseB);

            double s;
            if (inst.Wave == "noise")
                s = noise.Next();
            else if (inst.Detune > 0)
                s = 0.5 * (Wave.Sample(inst.Wave, phaseA, f, inst.Harmonics) + Wave.Sample(inst.Wave, phaseB, f * detune, inst.Harmonics));
            else
                s = Wave.Sample(inst.Wave, phaseA, f, inst.Harmonics);
            if (inst.Filter != FilterKind.None)
                s = filter.Process(s);

            double env;
            if (t < held)
            {
                env = Math.Min(1, t / inst.Attack);
                // Falls from full level towards Sustain: with 0.6, one Decay time after the attack
                // the level is about 0.75.
                if (inst.Decay > 0 && t > inst.Attack)
                    env = inst.Sustain + (env - inst.Sustain) * Math.Exp(-(t - inst.Attack) / inst.Decay);
                // Remembers the last held level so the release starts there without a step, even
                // when the note ends during its attack.
                offLevel = env;
            }
            else
            {
                env = offLevel * Math.Exp(-(t - held) / inst.Release);
            }
            var left = tail - t;
            if (left < 0.003)
                env *= left / 0.003;
            ring[(start + i) % ring.Length] += s * env * level;
        }
    }

    // ------------------------------------------------------------------ ring effects

    /// <summary>A filter over a ring: a first lap settles it, the second writes, so the end flows into the start.</summary>
    private static void RingFilter(double[] ring, FilterKind kind, double cutoff)
    {
        var f = Biquad.Make(kind, cutoff, 0.707, Rate);
        // The output is dropped on purpose; only the filter's memory is wanted.
        for (var i = 0; i < ring.Length; i++)
            f.Process(ring[i]);
        var copy = (double[])ring.Clone();
        for (var i = 0; i < ring.Length; i++)
            ring[i] = f.Process(copy[i]);
    }

    private static void Echo(double[] ring, int delay, double feedback, double mix)
    {
        var n = ring.Length;
        var wet = new double[n];
        for (var lap = 0; lap < 3; lap++)
        {
            for (var i = 0; i < n; i++)
            {
                // The double remainder keeps the index in range even when the delay exceeds the
                // loop: i = 1, delay 13 and n = 10 give 8.
                var j = ((i - delay) % n + n) % n;
                // Early samples read the end of the loop, which holds echoes only from the
                // previous lap, so laps repeat to let feedback build. The ring stays dry until the
                // final mix.
                wet[i] = ring[j] + feedback * wet[j];
            }
        }
        for (var i = 0; i < n; i++)
            ring[i] += mix * wet[i];
    }

    /// <summary>A small room: four damped combs in parallel, then two all-passes, each run round the ring until settled.</summary>
    private static void Reverb(double[] ring, double mix)
    {
        var n = ring.Length;
        var wet = new double[n];
        foreach (var (ms, g) in new[] { (29.7, 0.78), (37.1, 0.76), (41.1, 0.74), (43.7, 0.72) })
        {
            var d = (int)(ms / 1000 * Rate);
            var y = new double[n];
            var damp = 0.0;
            for (var lap = 0; lap < 3; lap++)
            {
                for (var i = 0; i < n; i++)
                {
                    var j = ((i - d) % n + n) % n;
                    // A low-pass inside the feedback path makes high frequencies die away sooner
                    // than low ones.
                    damp = 0.6 * damp + 0.4 * y[j];
                    y[i] = ring[j] + g * damp;
                }
            }
            for (var i = 0; i < n; i++)
                wet[i] += 0.25 * y[i];
        }
        foreach (var (ms, g) in new[] { (5.0, 0.7), (1.7, 0.7) })
        {
            var d = (int)(ms / 1000 * Rate);
            // The stage needs its unchanged input while it overwrites wet, and the second stage
            // takes a fresh copy of the first's output.
            var x = (double[])wet.Clone();
            for (var lap = 0; lap < 3; lap++)
            {
                for (var i = 0; i < n; i++)
                {
                    var j = ((i - d) % n + n) % n;
                    wet[i] = -g * x[i] + x[j] + g * wet[j];
                }
            }
        }
        for (var i = 0; i < n; i++)
            ring[i] += mix * wet[i];
    }

    // ------------------------------------------------------------------ finishing

    private static double Sweep(double from, double to, double u) => from * Math.Pow(to / from, Math.Clamp(u, 0, 1));

    /// <summary>
    /// Subtracting one constant leaves the seam intact. It would lift the silent ends of a
    /// one-shot, which is why Sfx filters instead.
    /// </summary>
    private static void RemoveOffset(double[] ring)
    {
        var mean = ring.Average();
        for (var i = 0; i < ring.Length; i++)
            ring[i] -= mean;
    }

    /// <summary>
    /// Both ramps start at a factor of 0, so the first and last samples become exactly zero. On
    /// very short buffers the ramps overlap and multiply.
    /// </summary>
    private static void Fade(double[] buffer, double inSeconds, double outSeconds)
    {
        var fadeIn = (int)(inSeconds * Rate);
        var fadeOut = (int)(outSeconds * Rate);
        for (var i = 0; i < fadeIn && i < buffer.Length; i++)
            buffer[i] *= i / (double)fadeIn;
        for (var i = 0; i < fadeOut && i < buffer.Length; i++)
            buffer[buffer.Length - 1 - i] *= i / (double)fadeOut;
    }

    private static float[] Normalise(double[] buffer, double peak)
    {
        var max = buffer.Max(Math.Abs);
        // A silent buffer stays silent instead of dividing by zero. Otherwise a maximum of 0.5
        // with a peak of 0.8 scales by 1.6.
        var scale = max > 0 ? peak / max : 0;
        return buffer.Select(x => (float)(x * scale)).ToArray();
    }
}
