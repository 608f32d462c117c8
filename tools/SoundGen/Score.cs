/*
 * Parses the text of a music part into timed notes with frequencies in hertz, plus the part's
 * total length in beats. FromNotes and FromChords share one path: Tokens cuts the text, Split
 * separates name from beats, and Letter reads the pitch, which Frequency finally converts. A
 * running beat counter places each note, and rests advance it without adding one. Malformed text
 * raises a FormatException that names the entry's location.
 */
using System.Globalization;

namespace SoundGen;

/// <summary>
/// The note text of music parts. Notes: "C4:1 E4+G4:2 r:1" (pitch or chord joined by '+', then beats; 'r' rests, 'x'
/// is an unpitched hit); '|' marks bars for the reader only. Chords: "D:3 Bm7:3" (root, quality, beats), played in a
/// style: held as a pad, as a bass root, re-struck each step (pulse), or broken into an arpeggio by a pattern of chord-tone indices.
/// </summary>
internal static class Score
{
    /// <summary>
    /// Semitones above the root, with the root first because the bass style plays index 0. Keys are
    /// case-sensitive. The value 14 is a ninth, an octave above the second.
    /// </summary>
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["7"] = [0, 4, 7, 10],
        ["m7"] = [0, 3, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
    };

    public static (List<Note> Notes, double Beats) FromNotes(Entry e)
    {
        var text = e.Text("notes", "");
        var transpose = e.Number("transpose", 0, -48, 48);
        var notes = new List<Note>();
        var beat = 0.0;
        foreach (var token in Tokens(text))
        {
            var (what, beats) = Split(token, e);
            if (what != "r")
            {
                // An 'x' still needs a frequency, so it gets 1000 Hz; transposition applies only
                // to named notes.
                var freqs = what == "x" ? [1000.0] : what.Split('+').Select(n => Frequency(Midi(n, e) + transpose)).ToArray();
                notes.Add(new Note(beat, beats, freqs));
            }
            // Counts rests too, so "C4:1 r:1" yields one note and a length of 2.
            beat += beats;
        }
        if (beat <= 0)
            throw new FormatException($"{e.Where}: 'notes' holds no notes.");
        return (notes, beat);
    }

    public static (List<Note> Notes, double Beats) FromChords(Entry e)
    {
        var style = e.Text("style", "pad");
        var octave = (int)e.Number("octave", style == "bass" ? 2 : 4, 0, 8);
        // A bass part uses this only when the entry sets 'step' itself; otherwise its notes are
        // held.
        var step = e.Number("step", 0.5, 0.05, 16);
        var pattern = e.Numbers("pattern")?.Select(x => (int)x).ToArray() ?? [0, 1, 2, 1];
        var transpose = e.Number("transpose", 0, -48, 48);
        var notes = new List<Note>();
        var beat = 0.0;
        foreach (var token in Tokens(e.Text("chords", "")))
        {
            var (chord, beats) = Split(token, e);
            if (chord != "r")
            {
                var (root, tones) = Chord(chord, octave, e);
                double Tone(int index)
                {
                    // Indices outside the chord move by octaves: in a triad, 3 is the root an
                    // octave up and -1 the fifth an octave down.
                    var k = tones.Length;
                    var wrapped = ((index % k) + k) % k;
                    var octaves = (int)Math.Floor(index / (double)k);
                    return Frequency(root + tones[wrapped] + 12 * octaves + transpose);
                }

                switch (style)
                {
                    case "pad":
                        notes.Add(new Note(beat, beats, tones.Select((_, i) => Tone(i)).ToArray()));
                        break;
                    // The guarded case must stay above the plain one, or a stepped bass would
                    // never be reached.
                    case "bass" when e.Has("step"):
                        // The tolerance stops a sliver of a note caused by rounding: ten steps of
                        // 0.1 add up to just under 1. Min trims the last strike, so 1.25 beats at
                        // step 0.5 give 0.5, 0.5 and 0.25.
                        for (var t = 0.0; t < beats - 1e-9; t += step)
                            notes.Add(new Note(beat + t, Math.Min(step, beats - t), [Tone(0)]));
                        break;
                    case "bass":
                        notes.Add(new Note(beat, beats, [Tone(0)]));
                        break;
                    case "pulse":
                        for (var t = 0.0; t < beats - 1e-9; t += step)
                            notes.Add(new Note(beat + t, Math.Min(step, beats - t), tones.Select((_, i) => Tone(i)).ToArray()));
                        break;
                    case "arp":
                        // Restarts for each chord, so the pattern begins afresh at every change.
                        var n = 0;
                        for (var t = 0.0; t < beats - 1e-9; t += step, n++)
                            notes.Add(new Note(beat + t, Math.Min(step, beats - t), [Tone(pattern[n % pattern.Length])]));
                        break;
                    default:
                        throw new FormatException($"{e.Where}: style '{style}' is not pad, bass, pulse or arp.");
                }
            }
            beat += beats;
        }
        if (beat <= 0)
            throw new FormatException($"{e.Where}: 'chords' holds no chords.");
        return (notes, beat);
    }

    private static IEnumerable<string> Tokens(string text) =>
        text.Split([' ', '\t', '\r', '\n', '|'], StringSplitOptions.RemoveEmptyEntries);

    private static (string What, double Beats) Split(string token, Entry e)
    {
        var colon = token.LastIndexOf(':');
        // Rejects a missing name and zero or negative beats. The invariant culture keeps '.' as
        // the decimal point on any machine.
        if (colon <= 0 || !double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || beats <= 0)
            throw new FormatException($"{e.Where}: '{token}' is not name:beats.");
        return (token[..colon], beats);
    }

    private static (int Root, int[] Tones) Chord(string chord, int octave, Entry e)
    {
        // Letter reports how many characters it used, and the rest is the quality: "Bbm7" uses 2
        // and leaves "m7".
        var (semitone, length) = Letter(chord, e);
        var quality = chord[length..];
        if (!Qualities.TryGetValue(quality, out var tones))
            throw new FormatException($"{e.Where}: chord '{chord}' has an unknown quality '{quality}' ({string.Join(", ", Qualities.Keys.Where(q => q.Length > 0))} or none).");
        // The tones array belongs to the shared table, so callers must only read it.
        return (12 * (octave + 1) + semitone, tones);
    }

    /// <summary>MIDI number of a note such as "C4", "F#3" or "Bb5".</summary>
    private static int Midi(string name, Entry e)
    {
        var (semitone, length) = Letter(name, e);
        if (!int.TryParse(name[length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
            throw new FormatException($"{e.Where}: note '{name}' needs an octave 0 to 9.");
        // C4 gives 60 and A4 gives 69. Cb4 gives 59, the same as B3, so a semitone of -1 needs no
        // special handling.
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>
    /// Reads one letter in either case and at most one accidental. The semitone is not wrapped: it
    /// runs from -1 for Cb to 12 for B#.
    /// </summary>
    private static (int Semitone, int Length) Letter(string name, Entry e)
    {
        if (name.Length == 0)
            throw new FormatException($"{e.Where}: an empty note name.");
        var baseTone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"{e.Where}: '{name}' does not start with a note letter A to G."),
        };
        if (name.Length > 1 && name[1] == '#')
            return (baseTone + 1, 2);
        // A 'b' in second place means flat, so "bb4" is B flat.
        if (name.Length > 1 && name[1] == 'b')
            return (baseTone - 1, 2);
        return (baseTone, 1);
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 more doubles the result, and 60 gives about
    /// 261.6 Hz.
    /// </summary>
    private static double Frequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
