/*
 * Reads the TOML recipe text into plain records for sounds, loop beds and music, checking it on
 * the way. RecipeBook.Parse wraps the root table in an Entry, reads the instruments first because
 * music parts look them up by name, then hands each recipe table to its Read method. Those methods
 * wrap nested tables in entries of their own, so that a fault message carries the path down to the
 * voice, layer or part at fault. Defaults and limits are set where each key is read. Faults
 * surface as FormatException, and the first one ends the parse.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tomlyn;
using Tomlyn.Model;

namespace SoundGen;

/// <summary>
/// Holds values with their defaults already filled in by ReadVoice: To equals Freq when no glide
/// target is written, and CutoffTo equals Cutoff when no sweep is. Harmonics stays null when the
/// recipe gives none, which leaves the choice of shape to Wave.
/// </summary>
internal sealed record Voice(
    string Wave, double[]? Harmonics, double Freq, double To, double Glide, double At, double Dur, double Attack, double Decay,
    double Level, FilterKind Filter, double Cutoff, double CutoffTo, double Q, double VibratoRate, double VibratoDepth, double Density);

/// <summary>A one-shot: voices laid over each other; variants are jittered copies written as name_1, name_2, ….</summary>
internal sealed record Sfx(string Name, int Variants, double Jitter, double Level, List<Voice> Voices);

/// <summary>A continuous layer of a loop bed; every slow change completes whole cycles per loop.</summary>
internal sealed record Layer(
    string Source, double Freq, double Density, FilterKind Filter, double Cutoff, double Q, double Level,
    double SwellCycles, double SwellDepth, double SweepCycles, double SweepLow, double SweepHigh, double TremoloHz, double TremoloDepth);

/// <summary>Short sounds (chirps, calls) scattered around a loop bed at seeded random times.</summary>
internal sealed record Scatter(
    int Count, int Seed, string Wave, (double Min, double Max) Freq, (double Min, double Max) Bend, (double Min, double Max) Dur,
    (double Min, double Max) Repeat, (double Min, double Max) Gap, (double Min, double Max) Level, double Attack,
    FilterKind Filter, double Cutoff, double Q, double VibratoRate, double VibratoDepth);

/// <summary>A seamless loop of noise and tone layers with scattered events; its end runs into its start.</summary>
internal sealed record Bed(string Name, double Seconds, double Level, List<Layer> Layers, List<Scatter> Events);

internal sealed record Instrument(
    string Name, string Wave, double[]? Harmonics, double Attack, double Decay, double Sustain, double Release, double Gate,
    FilterKind Filter, double Cutoff, double VibratoRate, double VibratoDepth, double Detune);

internal sealed record Note(double Beat, double Beats, double[] Freqs);

/// <summary>
/// LengthBeats is the length of the notes as written once, not of the piece; ReadMusic has checked
/// that it goes into the piece a whole number of times.
/// </summary>
internal sealed record Part(Instrument Instrument, double Level, double LengthBeats, List<Note> Notes);

/// <summary>A piece of whole bars that loops without a seam: note tails and echoes wrap round to its start.</summary>
internal sealed record Music(
    string Name, double Tempo, int BeatsPerBar, int Bars, double Level, double LowPass,
    double EchoBeats, double EchoFeedback, double EchoMix, double Reverb, List<Part> Parts)
{
    /// <summary>
    /// The length is rounded once for the whole piece, not bar by bar, so rounding does not add up.
    /// 8 bars of 4 beats at tempo 80 last 32 * 60 / 80 = 24 seconds, which is 1,058,400 samples at
    /// 44100.
    /// </summary>
    public long Samples(int rate) => (long)Math.Round(Bars * BeatsPerBar * 60.0 / Tempo * rate);
}

internal sealed class RecipeBook
{
    public List<Sfx> Sounds { get; } = [];
    public List<Bed> Beds { get; } = [];
    public List<Music> Pieces { get; } = [];

    /// <summary>
    /// The clip names without extension, with variants spelled out: a sound "hit" with two variants
    /// gives hit_1 and hit_2, with one just hit. Computed afresh from the three lists on each read.
    /// </summary>
    public IEnumerable<string> Names => Sounds.SelectMany(s => s.Variants > 1 ? Enumerable.Range(1, s.Variants).Select(i => $"{s.Name}_{i}") : [s.Name])
        .Concat(Beds.Select(b => b.Name)).Concat(Pieces.Select(m => m.Name));

    /// <summary>Reads the recipes; a fault throws <see cref="FormatException"/> naming the file, the recipe and the key.</summary>
    public static RecipeBook Parse(string text, string source)
    {
        TomlTable root;
        try
        {
            // A null result is read as an empty table, which ends in a book without recipes rather
            // than a fault.
            root = TomlSerializer.Deserialize<TomlTable>(text) ?? new TomlTable();
        }
        catch (TomlException e)
        {
            // Callers need to catch only FormatException for a bad recipe text; the TOML reader's
            // own exception stays inside as the cause.
            throw new FormatException($"{source}: {e.Message}", e);
        }

        var top = new Entry(root, source, ["instrument", "sfx", "bed", "music"]);
        foreach (var kind in new[] { "sfx", "bed", "music" })
        {
            // The reader starts a list afresh when another table splits it; count the headers to catch that.
            var written = Regex.Matches(text, @"^\s*\[\[\s*" + kind + @"\s*\]\]", RegexOptions.Multiline).Count;
            // The pattern matches headers at the start of a line, so commented-out ones and nested
            // ones such as [[sfx.voice]] do not count. Recipes written as an inline array have no
            // header and are refused here too: two read against none written.
            var read = top.TableArray(kind).Count();
            if (read != written)
                throw new FormatException($"{source}: {written} [[{kind}]] entries written but {read} read; keep all [[{kind}]] entries together.");
        }
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        foreach (var (name, table) in top.Tables("instrument"))
            instruments[name] = ReadInstrument(new Entry(table, $"{source}: instrument '{name}'", InstrumentKeys), name);

        var book = new RecipeBook();
        foreach (var t in top.TableArray("sfx"))
            book.Sounds.Add(ReadSfx(t, source));
        foreach (var t in top.TableArray("bed"))
            book.Beds.Add(ReadBed(t, source));
        foreach (var t in top.TableArray("music"))
            book.Pieces.Add(ReadMusic(t, source, instruments));

        // Compares the final clip names, not the recipe names, so a sound "hit" with two variants
        // also clashes with a bed named "hit_1". An ordinal comparison is enough because NameOf
        // lets no capitals through.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in book.Names)
        {
            if (!seen.Add(name))
                throw new FormatException($"{source}: two recipes write '{name}.wav'.");
        }
        return book;
    }

    /// <summary>
    /// A key that ReadVoice reads must also stand here, or Entry refuses the recipe that uses it.
    /// </summary>
    private static readonly string[] VoiceKeys =
        ["wave", "harmonics", "freq", "to", "glide", "at", "dur", "attack", "decay", "level", "filter", "cutoff", "cutoff_to", "q", "vibrato", "density"];

    private static readonly string[] InstrumentKeys =
        ["wave", "harmonics", "attack", "decay", "sustain", "release", "gate", "filter", "cutoff", "vibrato", "detune"];

    private static Sfx ReadSfx(TomlTable t, string source)
    {
        var name = Entry.NameOf(t, source, "sfx");
        var e = new Entry(t, $"{source}: sfx '{name}'", ["name", "variants", "jitter", "level", "voice"]);
        // ToList makes the voices be read at this point, so a faulty one throws before the sound
        // is built. Voices are numbered from 1 in messages.
        var voices = e.TableArray("voice").Select((v, i) => ReadVoice(new Entry(v, $"{e.Where}: voice {i + 1}", VoiceKeys))).ToList();
        if (voices.Count == 0)
            throw new FormatException($"{e.Where}: no [[sfx.voice]].");
        // The limits are checked before the cast, which then drops any fraction: 2.7 variants
        // become 2.
        return new Sfx(name, (int)e.Number("variants", 1, 1, 16), e.Number("jitter", 0, 0, 0.5), e.Number("level", 0.8, 0.01, 1), voices);
    }

    private static Voice ReadVoice(Entry e)
    {
        var wave = e.Text("wave", "sine");
        // Noise and crackle are allowed on top of the named waves. Wave.Sample does not know them,
        // so whoever renders a voice must handle them apart.
        if (wave is not ("noise" or "crackle") && !Wave.Names.Contains(wave))
            throw new FormatException($"{e.Where}: wave '{wave}' is not one of {string.Join(", ", Wave.Names)}, noise, crackle.");
        // Read ahead of the record because they serve as fallbacks for other keys: without "to"
        // the pitch stays at freq, and without "glide" the glide takes the whole of dur.
        var freq = e.Number("freq", 440, 1, 20000);
        var dur = e.Number("dur", 0.2, 0.001, 30);
        var (vr, vd) = e.Pair("vibrato", (0, 0));
        return new Voice(wave, e.Numbers("harmonics"), freq, e.Number("to", freq, 1, 20000), e.Number("glide", dur, 0.0001, 30),
            e.Number("at", 0, 0, 30), dur, e.Number("attack", 0.003, 0.0005, 10), e.Number("decay", 0, 0, 30), e.Number("level", 0.5, 0, 2),
            e.Filter(), e.Number("cutoff", 2000, 10, 20000), e.Number("cutoff_to", e.Number("cutoff", 2000, 10, 20000), 10, 20000),
            e.Number("q", 0.707, 0.1, 30), vr, vd, e.Number("density", 200, 1, 20000));
    }

    private static Bed ReadBed(TomlTable t, string source)
    {
        var name = Entry.NameOf(t, source, "bed");
        var e = new Entry(t, $"{source}: bed '{name}'", ["name", "seconds", "level", "layer", "event"]);
        // The key lists for layers and events are written in place; a new key needs adding both
        // here and in the Read method it belongs to.
        var layers = e.TableArray("layer").Select((l, i) => ReadLayer(new Entry(l, $"{e.Where}: layer {i + 1}",
            ["source", "freq", "density", "filter", "cutoff", "q", "level", "swell", "sweep", "tremolo"]))).ToList();
        var events = e.TableArray("event").Select((l, i) => ReadScatter(new Entry(l, $"{e.Where}: event {i + 1}",
            ["count", "seed", "wave", "freq", "bend", "dur", "repeat", "gap", "level", "attack", "filter", "cutoff", "q", "vibrato"]))).ToList();
        if (layers.Count == 0)
            throw new FormatException($"{e.Where}: no [[bed.layer]].");
        return new Bed(name, e.Number("seconds", 20, 1, 120), e.Number("level", 0.6, 0.01, 1), layers, events);
    }

    private static Layer ReadLayer(Entry e)
    {
        var source = e.Text("source", "noise");
        if (source is not ("noise" or "tone" or "crackle"))
            throw new FormatException($"{e.Where}: source '{source}' is not noise, tone or crackle.");
        var swell = e.Pair("swell", (0, 0));
        var tremolo = e.Pair("tremolo", (0, 0));
        // A missing sweep becomes three zeros, which also pass the length check below; a written
        // one must have exactly three numbers.
        var sweep = e.Numbers("sweep") ?? [0, 0, 0];
        if (sweep.Length != 3)
            throw new FormatException($"{e.Where}: sweep must be [cycles, low, high].");
        return new Layer(source, e.Number("freq", 220, 1, 20000), e.Number("density", 20, 0.1, 20000), e.Filter(), e.Number("cutoff", 1000, 10, 20000),
            e.Number("q", 0.707, 0.1, 30), e.Number("level", 0.5, 0, 2), swell.A, swell.B, sweep[0], sweep[1], sweep[2], tremolo.A, tremolo.B);
    }

    private static Scatter ReadScatter(Entry e)
    {
        var wave = e.Text("wave", "sine");
        // Unlike a voice, an event cannot be crackle.
        if (!Wave.Names.Contains(wave) && wave != "noise")
            throw new FormatException($"{e.Where}: wave '{wave}' is not one of {string.Join(", ", Wave.Names)}, noise.");
        var (vr, vd) = e.Pair("vibrato", (0, 0));
        // The seed's upper limit is the largest int, and a double holds each int exactly, so
        // neither cast can overflow or round a whole number. The pairs that follow are (min, max),
        // in the order written.
        return new Scatter((int)e.Number("count", 8, 1, 500), (int)e.Number("seed", 1, 0, int.MaxValue), wave,
            e.Pair("freq", (2000, 4000)), e.Pair("bend", (1, 1)), e.Pair("dur", (0.05, 0.1)), e.Pair("repeat", (1, 1)),
            e.Pair("gap", (0.05, 0.1)), e.Pair("level", (0.1, 0.2)), e.Number("attack", 0.005, 0.0005, 1),
            e.Filter(), e.Number("cutoff", 4000, 10, 20000), e.Number("q", 0.707, 0.1, 30), vr, vd);
    }

    /// <summary>
    /// The name comes from the table's header, [instrument.name], not from a key inside it. It
    /// names no file, so NameOf's rule on letters is not applied.
    /// </summary>
    private static Instrument ReadInstrument(Entry e, string name)
    {
        var wave = e.Text("wave", "sine");
        if (!Wave.Names.Contains(wave) && wave != "noise")
            throw new FormatException($"{e.Where}: wave '{wave}' is not one of {string.Join(", ", Wave.Names)}, noise.");
        var (vr, vd) = e.Pair("vibrato", (0, 0));
        return new Instrument(name, wave, e.Numbers("harmonics"), e.Number("attack", 0.01, 0.0005, 10), e.Number("decay", 0, 0, 30),
            e.Number("sustain", 1, 0, 1), e.Number("release", 0.2, 0.005, 10), e.Number("gate", 0.95, 0.05, 4), e.Filter(),
            e.Number("cutoff", 8000, 10, 20000), vr, vd, e.Number("detune", 0, 0, 100));
    }

    private static Music ReadMusic(TomlTable t, string source, Dictionary<string, Instrument> instruments)
    {
        var name = Entry.NameOf(t, source, "music");
        var e = new Entry(t, $"{source}: music '{name}'", ["name", "tempo", "beats_per_bar", "bars", "level", "lowpass", "echo", "reverb", "part"]);
        var tempo = e.Number("tempo", 80, 30, 240);
        var beatsPerBar = (int)e.Number("beats_per_bar", 4, 1, 12);
        var bars = (int)e.Number("bars", 8, 1, 256);
        // Without an echo key, feedback and mix are both 0.
        var echo = e.Numbers("echo") ?? [0.75, 0, 0];
        if (echo.Length != 3)
            throw new FormatException($"{e.Where}: echo must be [beats, feedback, mix].");
        // Each repeat of an echo is the one before times the feedback, so it has to stay below 1
        // to die away; the limit of 0.95 leaves some room. NaN cannot slip past this test because
        // Numbers accepts finite values only.
        if (echo[1] is < 0 or >= 0.95)
            throw new FormatException($"{e.Where}: the echo's feedback must be 0 to below 0.95.");
        // The piece's length in beats, which the parts are measured against; the limits above keep
        // it at 12 * 256 = 3072 or less.
        var total = beatsPerBar * bars;
        var parts = new List<Part>();
        var index = 0;
        foreach (var p in e.TableArray("part"))
        {
            index++;
            var pe = new Entry(p, $"{e.Where}: part {index}", ["instrument", "level", "notes", "chords", "style", "pattern", "step", "octave", "transpose"]);
            var instName = pe.Text("instrument", "");
            // Parts share the one Instrument object read for that name, whichever piece they
            // belong to.
            if (!instruments.TryGetValue(instName, out var instrument))
                throw new FormatException($"{pe.Where}: instrument '{instName}' is not defined.");
            // A part with both chords and notes is read from its chords.
            var (notes, length) = p.ContainsKey("chords") ? Score.FromChords(pe) : Score.FromNotes(pe);
            var repeats = total / length;
            // In a piece of 32 beats a part of 16 fits twice, while one of 12 gives 2.67 and is
            // refused, as is one of 64 at 0.5. The small tolerance allows for lengths added up
            // from fractions. Zero needs its own test: 32 / 0 is infinity, and infinity minus
            // itself is NaN, which would pass the second one.
            if (length <= 0 || Math.Abs(repeats - Math.Round(repeats)) > 1e-9)
                throw new FormatException($"{pe.Where}: the part is {length.ToString(CultureInfo.InvariantCulture)} beats long; it must fit the piece's {total} beats a whole number of times.");
            parts.Add(new Part(instrument, pe.Number("level", 0.5, 0, 2), length, notes));
        }
        if (parts.Count == 0)
            throw new FormatException($"{e.Where}: no [[music.part]].");
        return new Music(name, tempo, beatsPerBar, bars, e.Number("level", 0.7, 0.01, 1), e.Number("lowpass", 9000, 100, 20000),
            echo[0], echo[1], echo[2], e.Number("reverb", 0, 0, 1), parts);
    }
}

/// <summary>Typed reads of one recipe table with its place in messages; unknown keys are faults.</summary>
internal sealed class Entry
{
    private readonly TomlTable _table;

    /// <summary>
    /// Checks the keys on construction, so a misspelt key fails even if nothing reads it, instead
    /// of quietly leaving a default in force. Nested tables count only by their key here; their
    /// contents are checked when they get an entry of their own.
    /// </summary>
    public Entry(TomlTable table, string where, string[] keys)
    {
        _table = table;
        Where = where;
        foreach (var key in table.Keys)
        {
            if (!keys.Contains(key))
                throw new FormatException($"{where}: unknown key '{key}' (keys: {string.Join(", ", keys)}).");
        }
    }

    /// <summary>
    /// The place put in front of each message; nested entries build theirs on it, as in "sfx 'hit':
    /// voice 2".
    /// </summary>
    public string Where { get; }

    /// <summary>
    /// Static because the name is needed before the recipe's entry exists: it is part of that
    /// entry's place text. It becomes a file name, so spaces, dots and path separators are refused.
    /// </summary>
    public static string NameOf(TomlTable t, string source, string kind) =>
        t.TryGetValue("name", out var n) && n is string s && s.Length > 0 && s.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')
            ? s
            : throw new FormatException($"{source}: a [[{kind}]] needs a 'name' of lower-case letters, digits and '_'.");

    public bool Has(string key) => _table.ContainsKey(key);

    /// <summary>
    /// Both limits are inclusive and apply to written values only; the fallback is returned
    /// unchecked, so a caller must pass one that makes sense.
    /// </summary>
    public double Number(string key, double fallback, double min, double max)
    {
        if (!_table.TryGetValue(key, out var v))
            return fallback;
        // TOML whole numbers arrive as long and the others as double, so 2 and 2.0 read alike.
        var d = v switch
        {
            long l => l,
            double x => x,
            _ => throw new FormatException($"{Where}: '{key}' must be a number."),
        };
        // TOML can write nan and inf. NaN fails both comparisons and would get through on the
        // limits alone, hence the test for a finite value.
        if (!double.IsFinite(d) || d < min || d > max)
            throw new FormatException($"{Where}: '{key}' is {d.ToString(CultureInfo.InvariantCulture)}; it must be {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}.");
        return d;
    }

    public string Text(string key, string fallback) =>
        !_table.TryGetValue(key, out var v) ? fallback : v as string ?? throw new FormatException($"{Where}: '{key}' must be a text.");

    /// <summary>
    /// Null means the key is missing, which lets callers put in their own default with ??. An empty
    /// list is a fault, so a result has at least one number. Only finiteness is checked here; count
    /// and range are left to the caller.
    /// </summary>
    public double[]? Numbers(string key)
    {
        if (!_table.TryGetValue(key, out var v))
            return null;
        if (v is not TomlArray a || a.Count == 0)
            throw new FormatException($"{Where}: '{key}' must be a list of numbers.");
        return a.Select(x => x switch
        {
            long l => (double)l,
            double d when double.IsFinite(d) => d,
            _ => throw new FormatException($"{Where}: '{key}' must be a list of numbers."),
        }).ToArray();
    }

    /// <summary>
    /// Two numbers in written order, whatever they mean to the caller: (rate, depth) for vibrato,
    /// (min, max) for an event's ranges.
    /// </summary>
    public (double A, double B) Pair(string key, (double, double) fallback)
    {
        var n = Numbers(key);
        if (n is null)
            return fallback;
        return n.Length == 2 ? (n[0], n[1]) : throw new FormatException($"{Where}: '{key}' must be two numbers.");
    }

    public FilterKind Filter() => Text("filter", "none") switch
    {
        "none" => FilterKind.None,
        "lowpass" => FilterKind.LowPass,
        "highpass" => FilterKind.HighPass,
        "bandpass" => FilterKind.BandPass,
        var f => throw new FormatException($"{Where}: filter '{f}' is not none, lowpass, highpass or bandpass."),
    };

    /// <summary>
    /// A missing key and an empty list both give no tables, so a caller that needs at least one
    /// must count them itself.
    /// </summary>
    public IEnumerable<TomlTable> TableArray(string key)
    {
        if (!_table.TryGetValue(key, out var v))
            return [];
        return v switch
        {
            TomlTableArray tables => tables,
            // An array of inline tables, one per line, reads the same.
            TomlArray array when array.All(x => x is TomlTable) => array.Cast<TomlTable>().ToList(),
            _ => throw new FormatException($"{Where}: '{key}' must be a list of tables."),
        };
    }

    public IEnumerable<(string Name, TomlTable Table)> Tables(string key)
    {
        if (!_table.TryGetValue(key, out var v))
            return [];
        if (v is not TomlTable t)
            throw new FormatException($"{Where}: '{key}' must hold [{key}.name] tables.");
        // Runs as the caller walks the result, so an entry that is not a table throws during the
        // loop in Parse, after the ones before it have been read.
        return t.Select(kv => kv.Value is TomlTable inner ? (kv.Key, inner) : throw new FormatException($"{Where}: '{key}.{kv.Key}' must be a table."));
    }
}
