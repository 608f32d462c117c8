/*
 * Turns the TOML glyph file into a ControllerGlyphDesc, going on past faults so that one bad entry
 * costs as little as possible. Game reads the file through Load and keeps the result; Load hands
 * the text to Parse, which asks its local ReadSet for one set after another. ReadSet gives each
 * table to a SetReader, which calls ReadSet back when the set names a base, so sets are read in
 * the order their bases need. Each set is read once per parse and then shared through a
 * dictionary. Faults from all levels end in one Fault function that both lists and logs them.
 */
using Kestrove.ControllerGlyphSystem.Descriptors;
using Tomlyn;
using Tomlyn.Model;
using Vellowick.Engine;

namespace Kestrove.ControllerGlyphSystem;

/// <summary>
/// Reads the root glyph table from TOML: one table per set, named as the root's fields. A set holds an
/// <c>icon</c>, its glyphs under <c>glyphs</c> (the mouse set: a <c>mouse</c> list), and may start from
/// another set's glyphs through <c>base</c>. A glyph is an inline table of <c>shape</c>, <c>part</c> and
/// <c>caption</c>. Every fault is logged with the file, the set and the field, and only that glyph or set is
/// left out: the game plays on, its prompts showing nothing where a glyph is missing.
/// </summary>
public static class ControllerGlyphTable
{
    public const string FolderName = "glyphs";
    public const string FileName = "glyphs.toml";

    private static readonly string[] GlyphKeys = ["shape", "part", "caption"];
    private static readonly string[] SetKeys = ["icon", "base", "glyphs", "mouse"];

    /// <summary>
    /// Null until a read succeeds. A failed read leaves it null, so the next use of Game tries the
    /// file again and logs again.
    /// </summary>
    private static ControllerGlyphDesc? _game;

    /// <summary>
    /// Drops the kept table, so the next use of Game reads the file afresh.
    /// </summary>
    internal static void ResetStatics() => _game = null;

    /// <summary>The game's table from content/, read on first use; null (logged) while it cannot be read.</summary>
    public static ControllerGlyphDesc? Game
    {
        get
        {
            if (_game is not null)
                return _game;
            string path;
            try
            {
                path = ContentFolder.PathOf(FolderName, FileName);
            }
            catch (DirectoryNotFoundException e)
            {
                Log.Error($"The glyph table could not be found: {e.Message}");
                return null;
            }
            // The error list can be dropped here because each message in it has been logged
            // already.
            return _game = Load(path, out _);
        }
    }

    /// <summary>Reads a table file; null when the file cannot be read or is not TOML.</summary>
    public static ControllerGlyphDesc? Load(string path, out IReadOnlyList<string> errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"{path}: cannot be read: {e.Message}";
            Log.Error(message);
            errors = [message];
            return null;
        }
        return Parse(text, path, out errors);
    }

    /// <summary>
    /// Gives null only when the text is not valid TOML. With any other fault the table still comes
    /// back, with the faulty glyphs or sets left out and the reasons in errors, so a caller that
    /// needs a clean file must look at errors as well as the result.
    /// </summary>
    public static ControllerGlyphDesc? Parse(string text, string source, out IReadOnlyList<string> errors)
    {
        // A local function cannot capture an out parameter, so Fault adds to this list. Errors
        // refers to the same list from the start, and so holds the faults on each way out.
        var faults = new List<string>();
        errors = faults;
        void Fault(string message)
        {
            faults.Add(message);
            Log.Error(message);
        }

        TomlTable root;
        try
        {
            root = TomlSerializer.Deserialize<TomlTable>(text) ?? new TomlTable();
        }
        catch (TomlException e)
        {
            Fault($"{source}: {e.Message}");
            return null;
        }

        foreach (var key in root.Keys)
        {
            if (!ControllerGlyphDesc.SetNames.Contains(key))
                Fault($"{source}: unknown set '{key}' (sets: {string.Join(", ", ControllerGlyphDesc.SetNames)}).");
        }

        var table = new ControllerGlyphDesc();
        var read = new Dictionary<string, DeviceGlyphDesc>(StringComparer.Ordinal);
        // The sets now being read, from the one asked for down its chain of bases; used to catch a
        // chain that loops.
        var reading = new HashSet<string>(StringComparer.Ordinal);

        // Returns the set of that name, reading it on first request. It calls itself through
        // SetReader.Read to fetch a base, so the read and reading collections must exist before
        // the first call.
        DeviceGlyphDesc? ReadSet(string name)
        {
            if (read.TryGetValue(name, out var done))
                return done;
            if (!root.TryGetValue(name, out var value))
            {
                Fault($"{source}: the set '{name}' is missing.");
                return null;
            }
            if (value is not TomlTable t)
            {
                Fault($"{source}: '{name}' must be a table.");
                return null;
            }
            // Suppose A has base B and B has base A. Reading A adds A, then reads B, which asks
            // for A again; Add returns false, the fault is logged and B goes on without a base. B
            // is then finished and stored, and A still inherits from it.
            if (!reading.Add(name))
            {
                Fault($"{source}: set '{name}': its 'base' leads back to itself.");
                return null;
            }
            var set = new SetReader(source, name, t, Fault).Read(ReadSet);
            // Must follow the read: the name has to stay in the collection while its bases are
            // being resolved.
            reading.Remove(name);
            if (set is not null)
                read[name] = set;
            return set;
        }

        // Each set is asked for by name, so one absent from the file is reported even if no other
        // set uses it as a base. SetReader picks the type from the same name, so these casts give
        // null only where ReadSet did.
        table.MouseGlyphDesc = ReadSet(nameof(ControllerGlyphDesc.MouseGlyphDesc)) as MouseGlyphDesc;
        table.KeyboardGlyphDesc = ReadSet(nameof(ControllerGlyphDesc.KeyboardGlyphDesc)) as KeyboardGlyphDesc;
        table.GenericJoystickGlyphDesc = ReadSet(nameof(ControllerGlyphDesc.GenericJoystickGlyphDesc)) as JoystickGlyphDesc;
        table.SteamGlyphDesc = ReadSet(nameof(ControllerGlyphDesc.SteamGlyphDesc)) as JoystickGlyphDesc;
        table.DualShock3GlyphDesc = ReadSet(nameof(ControllerGlyphDesc.DualShock3GlyphDesc)) as JoystickGlyphDesc;
        table.DualShock4GlyphDesc = ReadSet(nameof(ControllerGlyphDesc.DualShock4GlyphDesc)) as JoystickGlyphDesc;
        table.DualSenseGlyphDesc = ReadSet(nameof(ControllerGlyphDesc.DualSenseGlyphDesc)) as JoystickGlyphDesc;
        table.Xbox360GlyphDesc = ReadSet(nameof(ControllerGlyphDesc.Xbox360GlyphDesc)) as JoystickGlyphDesc;
        table.XboxOneGlyphDesc = ReadSet(nameof(ControllerGlyphDesc.XboxOneGlyphDesc)) as JoystickGlyphDesc;
        table.SwitchJoyconGlyph = ReadSet(nameof(ControllerGlyphDesc.SwitchJoyconGlyph)) as JoystickGlyphDesc;
        table.SwitchProGlyphDesc = ReadSet(nameof(ControllerGlyphDesc.SwitchProGlyphDesc)) as JoystickGlyphDesc;
        return table;
    }

    private sealed class SetReader(string source, string name, TomlTable table, Action<string> fault)
    {
        private string Where => $"{source}: set '{name}'";

        /// <summary>
        /// Fills a set in layers: first what the base holds, then the set's own icon and glyphs
        /// over it. The base must come first, or it would overwrite the set's own entries. A fault
        /// is reported and the reading goes on with the next entry.
        /// </summary>
        public DeviceGlyphDesc? Read(Func<string, DeviceGlyphDesc?> readSet)
        {
            DeviceGlyphDesc set = name switch
            {
                nameof(ControllerGlyphDesc.MouseGlyphDesc) => new MouseGlyphDesc(name),
                nameof(ControllerGlyphDesc.KeyboardGlyphDesc) => new KeyboardGlyphDesc(name),
                _ => new JoystickGlyphDesc(name),
            };
            foreach (var key in table.Keys)
            {
                if (!SetKeys.Contains(key))
                    fault($"{Where}: unknown field '{key}' (fields: {string.Join(", ", SetKeys)}).");
            }

            if (table.TryGetValue("base", out var b))
            {
                // A set that names itself passes this test and is caught by the loop check in
                // ReadSet.
                if (b is not string baseName || !ControllerGlyphDesc.SetNames.Contains(baseName))
                    fault($"{Where}: 'base' must name another set.");
                else if (readSet(baseName) is { } baseSet)
                    Inherit(set, baseSet);
            }

            if (table.TryGetValue("icon", out var icon))
                set.Icon = Sprite(icon, "icon", pressed: false);

            if (set is MouseGlyphDesc mouse)
            {
                if (table.TryGetValue("mouse", out var list))
                {
                    if (list is TomlArray items)
                    {
                        for (var i = 0; i < items.Count; i++)
                        {
                            // Added after any glyphs taken from the base, so inherited ones keep
                            // the lower indexes.
                            if (Glyph(items[i], $"mouse[{i}]") is { } glyph)
                                mouse.Mouse.Add(glyph);
                        }
                    }
                    else
                    {
                        fault($"{Where}: 'mouse' must be a list of glyphs.");
                    }
                }
                return set;
            }

            if (!table.TryGetValue("glyphs", out var g))
                return set;
            if (g is not TomlTable glyphs)
            {
                fault($"{Where}: 'glyphs' must be a table.");
                return set;
            }
            foreach (var (field, value) in glyphs)
            {
                // Checked first so that SetField is only given names the set knows.
                if (!set.FieldNames.Contains(field))
                {
                    fault($"{Where}: no field '{field}' in a {(set is KeyboardGlyphDesc ? "keyboard" : "gamepad")} set.");
                    continue;
                }
                // A faulty glyph is skipped, which leaves an inherited one in its place.
                if (Glyph(value, field) is { } glyph)
                    set.SetField(field, glyph);
            }
            return set;
        }

        /// <summary>
        /// Copies only the fields the base has filled. The base has been read in full by now, so
        /// whatever it inherited comes along too. Nothing is copied between sets of different
        /// types.
        /// </summary>
        private static void Inherit(DeviceGlyphDesc set, DeviceGlyphDesc from)
        {
            if (set.GetType() != from.GetType())
                return;
            set.Icon = from.Icon;
            foreach (var field in from.FieldNames)
            {
                if (from.Field(field) is { } glyph)
                    set.SetField(field, glyph);
            }
            if (set is MouseGlyphDesc mouse && from is MouseGlyphDesc fromMouse)
                mouse.Mouse.AddRange(fromMouse.Mouse);
        }

        /// <summary>
        /// Builds both frames from one entry. For the first mouse glyph the resting frame is named
        /// "MouseGlyphDesc/mouse[0]" and the pressed one "MouseGlyphDesc/mouse[0]/Active", with the
        /// same shape, part and caption.
        /// </summary>
        private ActionGlyphDesc? Glyph(object? value, string field)
        {
            var rest = Sprite(value, field, pressed: false);
            if (rest is null)
                return null;
            return new ActionGlyphDesc
            {
                DefaultStateFrame = rest,
                ActiveStateFrame = rest with { Name = rest.Name + "/Active", Pressed = true },
            };
        }

        /// <summary>
        /// Gives null after reporting the first fault found. Unlike an unknown field in a set, an
        /// unknown field here rejects the whole glyph.
        /// </summary>
        private GlyphSprite? Sprite(object? value, string field, bool pressed)
        {
            var at = $"{Where}: {field}";
            if (value is not TomlTable glyph)
            {
                fault($"{at}: a glyph is a table of {string.Join(", ", GlyphKeys)}.");
                return null;
            }
            foreach (var key in glyph.Keys)
            {
                if (!GlyphKeys.Contains(key))
                {
                    fault($"{at}: unknown field '{key}' (fields: {string.Join(", ", GlyphKeys)}).");
                    return null;
                }
            }
            // The part is looked at only once the shape is good, so an entry with both wrong
            // reports the shape alone.
            if (!Named<GlyphShape>(glyph, "shape", at, required: true, out var shape)
                || !Named<GlyphPart>(glyph, "part", at, required: false, out var part))
                return null;
            var caption = "";
            if (glyph.TryGetValue("caption", out var c))
            {
                // Length counts UTF-16 units: 12 pass, 13 are refused. An absent caption becomes
                // an empty text.
                if (c is not string text || text.Length > 12)
                {
                    fault($"{at}: 'caption' must be a text of at most 12 characters.");
                    return null;
                }
                caption = text;
            }
            return new GlyphSprite($"{name}/{field}", shape, part, caption, pressed);
        }

        // Names are written in lower case with dashes in the file: "face", "center", "bottom1".
        private bool Named<T>(TomlTable glyph, string key, string at, bool required, out T value) where T : struct, Enum
        {
            // An optional key that is absent succeeds with this value, the enum's zero value.
            value = default;
            if (!glyph.TryGetValue(key, out var v))
            {
                if (!required)
                    return true;
                fault($"{at}: '{key}' is missing.");
                return false;
            }
            // Built from the enum itself, so a new member is accepted and listed in the message
            // without a change here. Two members with the same file name would make ToDictionary
            // throw. Matching is by exact case: "face" is found, "Face" is not.
            var known = Enum.GetValues<T>().ToDictionary(NameInFile, StringComparer.Ordinal);
            if (v is string s && known.TryGetValue(s, out value))
                return true;
            fault($"{at}: '{key}' must be one of {string.Join(", ", known.Keys)}.");
            return false;
        }
    }

    /// <summary>A shape's or part's name as the file writes it.</summary>
    public static string NameInFile<T>(T value) where T : struct, Enum => (object)value switch
    {
        // Named matches against these results, so changing one changes what the file must contain.
        // Members without a case of their own are put in lower case with no separator added. The
        // cast to object lets GlyphShape constants be tested against any enum type.
        GlyphShape.FaceButton => "face",
        GlyphShape.DPad => "dpad",
        GlyphShape.CenterButton => "center",
        _ => value.ToString().ToLowerInvariant(),
    };
}
