/*
 * Adds one voice of a clip to an interleaved stereo bus on top of what is already there,
 * resampling as it goes. Mix checks the bus length, then picks the mono or stereo loop and a
 * variant with fixed or ramping gains. Each loop alternates between a fast run over frames that
 * have a right-hand neighbour in the clip and a slow path for the clip's last frame, wrapping or
 * ending once the position passes the end. Settle applies that end test once more after the chunk
 * and stores the position, the only state carried from one call to the next.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vellowick.Engine.Audio;

/// <summary>Channel gains of a voice at the start of a chunk (L→L, R→L, L→R, R→R) and their change per frame.</summary>
internal readonly record struct VoiceGains(float LL, float RL, float LR, float RR, float DLL, float DRL, float DLR, float DRR)
{
    /// <summary>
    /// Exact zero is the right test: any change, however small, must take the ramping loop or it
    /// would be lost.
    /// </summary>
    public bool IsSteady => DLL == 0f && DRL == 0f && DLR == 0f && DRR == 0f;
}

/// <summary>
/// The mixer's inner loops: one voice of a clip added into a bus, resampled by linear interpolation.
/// Positions are fixed point 32.32 in clip frames, so whole steps add up exactly and the loops can tell in advance how
/// many frames they may read before the clip's last frame; those frames run without bounds checks or branches.
/// Variants for steady gains and for whole-frame steps (pitch 1 at the output rate) cover the common cases cheaply.
/// </summary>
internal static class VoiceMixer
{
    /// <summary>
    /// 2^32 as a double, the scale between clip frames and their fixed-point form: 1.5 frames is
    /// 6442450944.
    /// </summary>
    public const double FixedOne = 4294967296.0;
    private const ulong WholeFrame = 1UL << 32;
    /// <summary>
    /// Turns the low 32 bits of a position into a fraction of a frame: 0x40000000 becomes 0.25.
    /// </summary>
    private const float FractionScale = 1f / 4294967296f;

    /// <summary>
    /// Compile-time switch for the gain ramp. The runtime compiles a generic method separately for
    /// each struct type argument, so Active is a constant there and the steady loops carry no test
    /// for it.
    /// </summary>
    private interface IRamp
    {
        static abstract bool Active { get; }
    }

    private readonly struct Ramping : IRamp
    {
        public static bool Active => true;
    }

    private readonly struct Steady : IRamp
    {
        public static bool Active => false;
    }

    /// <summary>Mixes bus frames [<paramref name="from"/>, <paramref name="to"/>). True when a clip that does not loop ran out.</summary>
    public static bool Mix(AudioClip clip, Span<float> bus, int from, int to, ref ulong position, ulong step, bool loop, in VoiceGains gains)
    {
        // The fast runs write through unchecked references, so this test is what keeps them inside
        // the bus for frames below to.
        if (bus.Length < 2 * to)
            throw new ArgumentException("The bus is shorter than the frames to mix.", nameof(bus));
        // A channel count other than 1 takes the stereo loop, which reads the data as pairs of
        // samples.
        if (clip.Channels == 1)
            return gains.IsSteady ? Mono<Steady>(clip.Data, bus, from, to, ref position, step, loop, gains) : Mono<Ramping>(clip.Data, bus, from, to, ref position, step, loop, gains);
        return gains.IsSteady ? Stereo<Steady>(clip.Data, bus, from, to, ref position, step, loop, gains) : Stereo<Ramping>(clip.Data, bus, from, to, ref position, step, loop, gains);
    }

    /// <summary>Frames, from <paramref name="pos"/>, whose right-hand neighbour is still inside the clip.</summary>
    private static int FramesBeforeLast(ulong pos, ulong step, int samples, int remaining)
    {
        // Start of the last frame. The result is the distance to it divided by step, rounded up,
        // since a position just short of it may still be read: with 4 samples, position 0.5 and
        // step 1, the frames at 0.5, 1.5 and 2.5 qualify, so the answer is 3. The step must not be
        // zero.
        var last = (ulong)(samples - 1) << 32;
        if (pos >= last)
            return 0;
        return (int)Math.Min((last - pos + step - 1) / step, (ulong)remaining);
    }

    /// <summary>
    /// A mono clip uses only the LL and LR gains, its single channel feeding both sides. When this
    /// returns true, position keeps the value it had on entry.
    /// </summary>
    private static bool Mono<TRamp>(float[] data, Span<float> bus, int from, int to, ref ulong position, ulong step, bool loop, in VoiceGains gains)
        where TRamp : struct, IRamp
    {
        var samples = data.Length;
        var end = (ulong)samples << 32;
        var pos = position;
        float dl = gains.DLL, dr = gains.DLR;
        // Gains are given for bus frame 0, so frame i gets the start gain plus i + 1 changes. The
        // ramp thus lands on its target at the chunk's last frame, and a chunk split at from
        // continues the same line.
        var gl = gains.LL + dl * (from + 1);
        var gr = gains.LR + dr * (from + 1);
        ref var clip = ref MemoryMarshal.GetArrayDataReference(data);
        ref var output = ref MemoryMarshal.GetReference(bus);

        var i = from;
        while (i < to)
        {
            if (pos >= end)
            {
                if (!loop)
                    return true;
                // The remainder keeps the overshoot, so the loop stays in time: position 5.5 in a
                // clip of 4 frames becomes 1.5. It also copes with a step longer than the whole
                // clip.
                pos %= end;
            }

            // Zero here means the position lies within the last frame, as positions at or past the
            // end were dealt with above.
            var run = FramesBeforeLast(pos, step, samples, to - i);
            if (run > 0)
            {
                ref var o = ref Unsafe.Add(ref output, 2 * i);
                // With a whole position and a whole step the fraction stays zero, so the neighbour
                // would have no weight and the sample is copied without interpolation.
                if (step == WholeFrame && (uint)pos == 0)
                {
                    ref var c = ref Unsafe.Add(ref clip, (int)(pos >> 32));
                    for (var k = 0; k < run; k++)
                    {
                        var v = Unsafe.Add(ref c, k);
                        Unsafe.Add(ref o, 2 * k) += v * gl;
                        Unsafe.Add(ref o, 2 * k + 1) += v * gr;
                        if (TRamp.Active)
                        {
                            gl += dl;
                            gr += dr;
                        }
                    }

                    // The loop above indexes by k and leaves pos alone, so the whole run is added
                    // here at once.
                    pos += (ulong)run << 32;
                }
                else
                {
                    for (var k = 0; k < run; k++)
                    {
                        var i0 = (int)(pos >> 32);
                        var a = Unsafe.Add(ref clip, i0);
                        // Reading i0 + 1 stays inside the clip because run stops before the last
                        // frame.
                        var v = a + (Unsafe.Add(ref clip, i0 + 1) - a) * ((uint)pos * FractionScale);
                        Unsafe.Add(ref o, 2 * k) += v * gl;
                        Unsafe.Add(ref o, 2 * k + 1) += v * gr;
                        if (TRamp.Active)
                        {
                            gl += dl;
                            gr += dr;
                        }

                        pos += step;
                    }
                }

                i += run;
                continue;
            }

            // The clip's last frame: its neighbour is the first frame when looping, silence otherwise.
            var last = data[samples - 1];
            var next = loop ? data[0] : 0f;
            var s = last + (next - last) * ((uint)pos * FractionScale);
            bus[2 * i] += s * gl;
            bus[2 * i + 1] += s * gr;
            if (TRamp.Active)
            {
                gl += dl;
                gr += dr;
            }

            i++;
            pos += step;
        }

        // The loop can leave on reaching to with pos already past the end, which its own test has
        // not seen.
        return Settle(ref position, pos, end, loop);
    }

    /// <summary>
    /// Follows the same path as Mono, but counts frames as pairs of samples, so every clip index is
    /// twice the frame number, and each output side sums both input channels through its own two
    /// gains.
    /// </summary>
    private static bool Stereo<TRamp>(float[] data, Span<float> bus, int from, int to, ref ulong position, ulong step, bool loop, in VoiceGains gains)
        where TRamp : struct, IRamp
    {
        var samples = data.Length / 2;
        var end = (ulong)samples << 32;
        var pos = position;
        float dLL = gains.DLL, dRL = gains.DRL, dLR = gains.DLR, dRR = gains.DRR;
        var gLL = gains.LL + dLL * (from + 1);
        var gRL = gains.RL + dRL * (from + 1);
        var gLR = gains.LR + dLR * (from + 1);
        var gRR = gains.RR + dRR * (from + 1);
        ref var clip = ref MemoryMarshal.GetArrayDataReference(data);
        ref var output = ref MemoryMarshal.GetReference(bus);

        var i = from;
        while (i < to)
        {
            if (pos >= end)
            {
                if (!loop)
                    return true;
                pos %= end;
            }

            var run = FramesBeforeLast(pos, step, samples, to - i);
            if (run > 0)
            {
                ref var o = ref Unsafe.Add(ref output, 2 * i);
                if (step == WholeFrame && (uint)pos == 0)
                {
                    ref var c = ref Unsafe.Add(ref clip, 2 * (int)(pos >> 32));
                    for (var k = 0; k < run; k++)
                    {
                        var l = Unsafe.Add(ref c, 2 * k);
                        var r = Unsafe.Add(ref c, 2 * k + 1);
                        Unsafe.Add(ref o, 2 * k) += l * gLL + r * gRL;
                        Unsafe.Add(ref o, 2 * k + 1) += l * gLR + r * gRR;
                        if (TRamp.Active)
                        {
                            gLL += dLL;
                            gRL += dRL;
                            gLR += dLR;
                            gRR += dRR;
                        }
                    }

                    pos += (ulong)run << 32;
                }
                else
                {
                    for (var k = 0; k < run; k++)
                    {
                        var f = (uint)pos * FractionScale;
                        // Offsets 0 and 1 are this frame's left and right samples, 2 and 3 those
                        // of the next frame.
                        ref var c = ref Unsafe.Add(ref clip, 2 * (int)(pos >> 32));
                        var al = c;
                        var ar = Unsafe.Add(ref c, 1);
                        var l = al + (Unsafe.Add(ref c, 2) - al) * f;
                        var r = ar + (Unsafe.Add(ref c, 3) - ar) * f;
                        Unsafe.Add(ref o, 2 * k) += l * gLL + r * gRL;
                        Unsafe.Add(ref o, 2 * k + 1) += l * gLR + r * gRR;
                        if (TRamp.Active)
                        {
                            gLL += dLL;
                            gRL += dRL;
                            gLR += dLR;
                            gRR += dRR;
                        }

                        pos += step;
                    }
                }

                i += run;
                continue;
            }

            // Last frame, blended towards the first frame or silence: a left sample of 0.8 at
            // fraction 0.25 gives 0.6 in a clip that does not loop.
            var frac = (uint)pos * FractionScale;
            var lastL = data[2 * samples - 2];
            var lastR = data[2 * samples - 1];
            var left = lastL + ((loop ? data[0] : 0f) - lastL) * frac;
            var right = lastR + ((loop ? data[1] : 0f) - lastR) * frac;
            bus[2 * i] += left * gLL + right * gRL;
            bus[2 * i + 1] += left * gLR + right * gRR;
            if (TRamp.Active)
            {
                gLL += dLL;
                gRL += dRL;
                gLR += dLR;
                gRR += dRR;
            }

            i++;
            pos += step;
        }

        return Settle(ref position, pos, end, loop);
    }

    /// <summary>
    /// Reports a clip that ended exactly on the chunk boundary now, not one call later. On true,
    /// position is left unwritten; on false, it is stored below end, wrapped if the clip loops.
    /// </summary>
    private static bool Settle(ref ulong position, ulong pos, ulong end, bool loop)
    {
        if (pos >= end)
        {
            if (!loop)
                return true;
            pos %= end;
        }

        position = pos;
        return false;
    }
}
