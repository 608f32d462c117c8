using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tomlyn;
using Tomlyn.Model;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>
/// The game's sound assets, read from content/sounds/catalogue.toml with their clips. An entry with a fault (a missing
/// clip file, an unknown or badly typed field) is logged with the file, the entry and the fault, and left out: the
/// game plays on without that sound.
/// </summary>
public sealed class SoundCatalogue
{
    public const string FolderName = "sounds";
    public const string FileName = "catalogue.toml";

    private static SoundCatalogue? _default;

    private readonly Dictionary<string, AbstractAudioAsset> _assets = new(StringComparer.Ordinal);
    private readonly List<string> _errors = [];

    private SoundCatalogue()
    {
    }

    /// <summary>The game's catalogue, read once on first use.</summary>
    private static Task<SoundCatalogue>? _loading;

    /// <summary>The game's catalogue, read once; read ahead by <see cref="LoadInBackground"/>, asking waits for it.</summary>
    public static SoundCatalogue Default
    {
        get
        {
            if (_default is null)
            {
                var loading = _loading;
                _loading = null;
                _default = loading is not null ? loading.GetAwaiter().GetResult() : Load(DefaultPath);
            }
            return _default;
        }
        set
        {
            _default = value;
            _loading = null;
        }
    }

    private static string DefaultPath => ContentFolder.PathOf(FolderName, FileName);

    /// <summary>
    /// Starts reading the game's catalogue and decoding its clips on a worker thread, so that the first scene finds
    /// them ready instead of decoding every sound before its first frame. Nothing when it is read already.
    /// </summary>
    public static void LoadInBackground()
    {
        if (_default is not null || _loading is not null)
            return;
        var path = DefaultPath;
        _loading = Task.Run(() => Load(path));
    }

    // The decoded clips stay loaded; only the assets' choices start over.
    internal static void ResetStatics()
    {
        if (_default is null)
            return;
        foreach (var asset in _default._assets.Values)
            asset.ResetRunState();
    }

    /// <summary>An asset of the game's catalogue by name, or null (logged) when there is none.</summary>
    public static AbstractAudioAsset? Get(string name) => Default.Find(name);

    /// <summary>An asset of the game's catalogue by name and kind, or null (logged) when there is none of that kind.</summary>
    public static T? Get<T>(string name) where T : AbstractAudioAsset => Default.Find<T>(name);

    public IReadOnlyCollection<string> Names => _assets.Keys;

    public int Count => _assets.Count;

    /// <summary>The faults found while reading, each also logged as an error.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public AbstractAudioAsset? Find(string name)
    {
        if (_assets.TryGetValue(name, out var asset))
            return asset;
        Log.Warning($"SoundCatalogue: no sound asset named '{name}'.");
        return null;
    }

    public T? Find<T>(string name) where T : AbstractAudioAsset
    {
        var asset = Find(name);
        if (asset is null or T)
            return asset as T;
        Log.Error($"SoundCatalogue: '{name}' is a {asset.AssetType} asset, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Reads a catalogue file; its clip paths are relative to the file's folder. Never throws: faults are logged.</summary>
    public static SoundCatalogue Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var catalogue = new SoundCatalogue();
            catalogue.Fault($"{path}: cannot be read: {e.Message}");
            return catalogue;
        }
        return Parse(text, path, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }

    /// <summary>Reads catalogue text; <paramref name="source"/> names it in messages, clip paths are relative to <paramref name="clipRoot"/>.</summary>
    public static SoundCatalogue Parse(string text, string source, string clipRoot)
    {
        var catalogue = new SoundCatalogue();
        TomlTable root;
        try
        {
            root = TomlSerializer.Deserialize<TomlTable>(text) ?? new TomlTable();
        }
        catch (TomlException e)
        {
            catalogue.Fault($"{source}: {e.Message}");
            return catalogue;
        }

        foreach (var key in root.Keys)
        {
            if (key != "asset")
                catalogue.Fault($"{source}: unknown table '{key}' (only [[asset]] entries belong here).");
        }
        if (!root.TryGetValue("asset", out var entries))
            return catalogue;
        if (entries is not TomlTableArray tables)
        {
            catalogue.Fault($"{source}: 'asset' must be a list of [[asset]] tables.");
            return catalogue;
        }

        // The TOML reader starts a list afresh when another table splits it, losing the entries before; count the headers.
        var written = Regex.Matches(text, @"^\s*\[\[\s*asset\s*\]\]", RegexOptions.Multiline).Count;
        if (written != tables.Count)
            catalogue.Fault($"{source}: {written} [[asset]] entries written but only {tables.Count} read; keep all [[asset]] entries together, with no other table between them.");

        var clips = DecodeNamedClips(text, clipRoot);
        var index = 0;
        foreach (var table in tables)
        {
            index++;
            var reader = new EntryReader(source, text, index, table, clipRoot, clips);
            try
            {
                var asset = reader.Read();
                if (catalogue._assets.ContainsKey(asset.Name))
                    throw new FormatException($"{reader.Where}: a second asset of that name; the first is kept.");
                catalogue._assets.Add(asset.Name, asset);
            }
            catch (FormatException e)
            {
                catalogue.Fault(e.Message);
            }
        }
        return catalogue;
    }

    /// <summary>
    /// The clips in <paramref name="clipRoot"/> that the text names, decoded side by side: decoding is most of the
    /// reading. A clip that does not decode here is left to the entry that names it, which reports it.
    /// </summary>
    private static Dictionary<string, AudioClip> DecodeNamedClips(string text, string clipRoot)
    {
        var named = new List<string>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(clipRoot, "*.wav", new EnumerationOptions { RecurseSubdirectories = true }))
            {
                var file = Path.GetRelativePath(clipRoot, path).Replace('\\', '/');
                if (DataPaths.Refusal(file) is null && text.Contains($"\"{file}\"", StringComparison.Ordinal))
                    named.Add(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The entries open their clips one by one then, and say what is wrong.
        }
        var decoded = new AudioClip?[named.Count];
        Parallel.For(0, named.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, i =>
        {
            try
            {
                decoded[i] = AudioClip.LoadWav(Path.Combine(clipRoot, named[i]));
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                // Said by the entry that names it.
            }
        });
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (var i = 0; i < named.Count; i++)
        {
            if (decoded[i] is { } clip)
                clips[named[i]] = clip;
        }
        return clips;
    }

    private void Fault(string message)
    {
        _errors.Add(message);
        Log.Error(message);
    }

    /// <summary>Reads one [[asset]] table; every fault throws a <see cref="FormatException"/> naming the entry.</summary>
    private sealed class EntryReader(string source, string text, int index, TomlTable table, string clipRoot, Dictionary<string, AudioClip> clips)
    {
        private static readonly Dictionary<string, string[]> FieldsByKind = new(StringComparer.Ordinal)
        {
            ["one_shot"] = ["name", "kind", "play", "clips"],
            ["loop"] = ["name", "kind", "intro", "loop"],
            ["playlist"] = ["name", "kind", "play", "clips", "delay", "ambience_tracks"],
            ["layer"] = ["name", "kind", "clips"],
        };

        private static readonly string[] ClipFields = ["file", "volume", "pitch", "pan"];

        private string _name = "";

        public string Where { get; private set; } = $"{source}: asset {index}";

        public AbstractAudioAsset Read()
        {
            var name = table.TryGetValue("name", out var n) && n is string s && s.Trim().Length > 0
                ? s.Trim()
                : throw new FormatException($"{Where}: 'name' must be a non-empty text.");
            Where = $"{source}: asset '{name}'";
            _name = name;

            var kind = table.TryGetValue("kind", out var k) && k is string ks ? ks : throw new FormatException($"{Where}: 'kind' must be one of {string.Join(", ", FieldsByKind.Keys)}.");
            if (!FieldsByKind.TryGetValue(kind, out var fields))
                throw new FormatException($"{Where}: unknown kind '{kind}' (one of {string.Join(", ", FieldsByKind.Keys)}).");
            foreach (var key in table.Keys)
            {
                if (!fields.Contains(key))
                    throw new FormatException($"{Where}: unknown field '{key}' for a {kind} asset (fields: {string.Join(", ", fields)}).");
            }

            AbstractAudioAsset asset = kind switch
            {
                "one_shot" => new OneShotAudioAsset { playType = PlayType(), audioSubAssets = ClipList(required: true) },
                "loop" => new LoopAudioAsset { introSubAsset = OptionalClip("intro"), loopSubAsset = OptionalClip("loop") ?? throw new FormatException($"{Where}: a loop needs a 'loop' clip.") },
                "playlist" => Playlist(),
                _ => new LayerAudioAsset { audioSubAssets = ClipList(required: true) },
            };
            asset.Name = name;
            return asset;
        }

        private PlaylistAudioAsset Playlist()
        {
            var list = ClipList(required: true);
            var ambience = table.TryGetValue("ambience_tracks", out var a) ? a is long l ? l : throw new FormatException($"{Where}: 'ambience_tracks' must be a whole number.") : 0;
            if (ambience < 0 || ambience >= list.Count)
                throw new FormatException($"{Where}: 'ambience_tracks' is {ambience}; it must be at least 0 and below the {list.Count} tracks.");
            return new PlaylistAudioAsset
            {
                playType = PlayType(),
                audioSubAssets = list,
                inBetweeenDelay = table.TryGetValue("delay", out var d) ? Number(d, "delay") : 0f,
                AmbienceTrackCount = (int)ambience,
            };
        }

        private AudioAssetPlayType PlayType()
        {
            if (!table.TryGetValue("play", out var p))
                return AudioAssetPlayType.Random;
            return p switch
            {
                "random" => AudioAssetPlayType.Random,
                "random_not_same_twice" => AudioAssetPlayType.RandomNotSameTwice,
                "sequential" => AudioAssetPlayType.Sequential,
                "sequential_random_start" => AudioAssetPlayType.SequentialRandomStart,
                _ => throw new FormatException($"{Where}: 'play' must be random, random_not_same_twice, sequential or sequential_random_start, not {Show(p)}."),
            };
        }

        private List<AudioSubAsset> ClipList(bool required)
        {
            if (!table.TryGetValue("clips", out var c))
                return required ? throw new FormatException($"{Where}: 'clips' is missing.") : [];
            if (c is not TomlArray array)
                throw new FormatException($"{Where}: 'clips' must be a list of clips.");
            if (array.Count == 0 && required)
                throw new FormatException($"{Where}: 'clips' is empty.");
            var list = new List<AudioSubAsset>();
            for (var i = 0; i < array.Count; i++)
                list.Add(Clip(array[i], $"clips[{i}]"));
            return list;
        }

        private AudioSubAsset? OptionalClip(string key) => table.TryGetValue(key, out var c) ? Clip(c, key) : null;

        // A clip is a file name, or a table { file, volume, pitch = [min, max], pan = [min, max] }.
        private AudioSubAsset Clip(object? value, string what)
        {
            if (value is string file)
                return new AudioSubAsset(LoadClip(file, what));
            if (value is not TomlTable t)
                throw new FormatException($"{Where}: {what} must be a file name or a table with 'file'.");
            foreach (var key in t.Keys)
            {
                if (!ClipFields.Contains(key))
                    throw new FormatException($"{Where}: {what}: unknown field '{key}' (fields: {string.Join(", ", ClipFields)}).");
            }
            var path = t.TryGetValue("file", out var f) && f is string fs ? fs : throw new FormatException($"{Where}: {what}: 'file' must be a text.");
            var sub = new AudioSubAsset(LoadClip(path, what));
            if (t.TryGetValue("volume", out var v))
            {
                sub.volume = Number(v, what + ".volume");
                if (sub.volume is < 0f or > 1f)
                    throw new FormatException($"{Where}: {what}.volume is {Show(v)}; it must be 0 to 1.");
            }
            if (t.TryGetValue("pitch", out var p))
            {
                sub.pitch = Range(p, what + ".pitch");
                if (sub.pitch.X <= 0f || sub.pitch.Y <= 0f)
                    throw new FormatException($"{Where}: {what}.pitch must be above 0.");
            }
            if (t.TryGetValue("pan", out var pan))
            {
                sub.pan = Range(pan, what + ".pan");
                if (sub.pan.X is < -1f or > 1f || sub.pan.Y is < -1f or > 1f)
                    throw new FormatException($"{Where}: {what}.pan must lie in -1 to 1.");
            }
            return sub;
        }

        private AudioClip LoadClip(string file, string what)
        {
            if (clips.TryGetValue(file, out var cached))
                return cached;
            // A clip is a file beside the catalogue: nothing the catalogue names may open another file.
            if (DataPaths.Refusal(file) is { } why)
                throw new FormatException($"{source}:{DataPaths.LineOf(text, file)}: asset '{_name}': {what}: clip file '{file}' {why}; a clip is a file in the catalogue's folder.");
            var path = Path.Combine(clipRoot, file);
            if (!File.Exists(path))
                throw new FormatException($"{Where}: {what}: clip file '{file}' not found ({path}).");
            try
            {
                var clip = AudioClip.LoadWav(path);
                clips[file] = clip;
                return clip;
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                throw new FormatException($"{Where}: {what}: {e.Message}", e);
            }
        }

        private float Number(object? value, string what) => value switch
        {
            long l => l,
            double d when double.IsFinite(d) => (float)d,
            _ => throw new FormatException($"{Where}: {what} must be a number, not {Show(value)}."),
        };

        private Vector2 Range(object? value, string what)
        {
            if (value is not TomlArray { Count: 2 } pair)
                throw new FormatException($"{Where}: {what} must be [min, max].");
            var range = new Vector2(Number(pair[0], what), Number(pair[1], what));
            if (range.X > range.Y)
                throw new FormatException($"{Where}: {what} has its min above its max.");
            return range;
        }

        private static string Show(object? value) => value switch
        {
            null => "nothing",
            string s => $"'{s}'",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.GetType().Name,
        };
    }
}
