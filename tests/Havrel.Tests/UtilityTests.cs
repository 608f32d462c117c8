/*
 * Tests the library's helpers for counted locks, random ids, parsing and formatting, paths,
 * localization keys, string trimming, default materials and attribute look-ups. The tests call the
 * helpers directly; in the larger tables the first column is only a label that names the case in
 * the test report. Logged errors are part of the contract: Assert.Single demands that the message
 * was written exactly once, while Assert.Contains lets it occur more often. The tests that change
 * the current culture or the content root put the old value back in a finally block, since later
 * tests would otherwise see it.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Quorrin.DrusselEdit;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Quorrin.Havrel.Tests;

public class UtilityTests : HostedTest
{
    /// <summary>
    /// Up has to stay first, with the value 0: the parse table reads the text 0 as Up. The type
    /// name matters too, as it becomes part of the localization key DIRECTION_UP.
    /// </summary>
    private enum Direction
    {
        Up,
        Down,
    }

    [Fact]
    public void A_lock_counter_raises_on_the_first_lock_and_the_last_unlock_only()
    {
        var events = new List<string>();
        // These two callbacks run when the count goes from 0 to 1 and from 1 back to 0. A callback
        // passed to Lock or Unlock runs only on that same change, and before the one given here.
        // The calls below take the count through 1, 2, 1, 0, so "locked again" and "not yet" are
        // dropped.
        var counter = new LockCounter(() => events.Add("lock"), () => events.Add("unlock"));
        counter.Lock(() => events.Add("locked"));
        counter.Lock(() => events.Add("locked again"));
        Assert.True(counter.IsLocked);
        counter.Unlock(() => events.Add("not yet"));
        counter.Unlock(() => events.Add("unlocked"));
        Assert.False(counter.IsLocked);
        Assert.Equal(["locked", "lock", "unlocked", "unlock"], events);

        // One unlock too many is logged and leaves the count at 0. If it fell to -1, the next Lock
        // would only bring it back to 0 and the counter would not be locked. That Lock adds the
        // fifth event.
        counter.Unlock();
        Assert.Single(Logs.Messages(LogLevel.Error), "Lock/unlock mismatch");
        counter.Lock();
        Assert.True(counter.IsLocked);
        Assert.Equal(5, events.Count);
    }

    [Fact]
    public void Ids_have_the_asked_length_and_alphabet()
    {
        var a = GenerateId.Base64String(8);
        Assert.Equal(8, a.Length);
        // Eight Base64 characters carry 48 bits, so two random ids being equal by chance is not a
        // practical concern.
        Assert.NotEqual(a, GenerateId.Base64String(8));
        // 24 characters are the Base64 form of 16 bytes, whose last group is padded with two
        // equals signs. That is the longest id on offer: 25 is refused rather than cut short.
        Assert.EndsWith("==", GenerateId.Base64String(24));
        Assert.Equal("", GenerateId.Base64String(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => GenerateId.Base64String(25));
        Assert.Throws<ArgumentOutOfRangeException>(() => GenerateId.Base64String(-1));
        // The limit of 24 does not hold for this form; 40 characters are fine.
        var id = GenerateId.AlphaNumericString(40);
        Assert.Equal(40, id.Length);
        Assert.All(id, c => Assert.Contains(c, GenerateId.AlphaNumericChars));
        Assert.Throws<ArgumentOutOfRangeException>(() => GenerateId.AlphaNumericString(-1));
    }

    /// <summary>
    /// Text counts as false only when it is empty or spells false, ignoring case and outer blanks.
    /// It is not read as a number, so the text 0 is true while a boxed 0 is false.
    /// </summary>
    public static TheoryData<string, object?, bool> Bools => new()
    {
        { "nothing", null, false },
        { "a boxed zero", 0, false },
        { "a boxed unsigned one", 1u, true },
        { "a boolean", false, false },
        { "an empty text", "", false },
        { "the text false in any case", " FaLsE ", false },
        { "any other text", "no", true },
        { "the text 0", "0", true },
        { "another object", 2.5, true },
    };

    [Theory]
    [MemberData(nameof(Bools))]
    public void Values_read_as_booleans(string _, object? value, bool expected) => Assert.Equal(expected, ParsingUtil.ParseAsBool(value));

    [Fact]
    public void Engine_objects_read_as_true_while_alive()
    {
        var o = new SceneObject("x");
        Assert.True(ParsingUtil.ParseAsBool(o));
        Objects.DestroyImmediate(o);
        // The C# reference is still not null here, so a plain null check would answer true; the
        // parser has to ask whether the engine object is alive.
        Assert.False(ParsingUtil.ParseAsBool(o));
    }

    /// <summary>
    /// The unsigned long is the largest there is, too big for long and not exact as a double, so it
    /// shows that the text is not parsed by way of either.
    /// </summary>
    public static TheoryData<string, Type, string, object?> Parses => new()
    {
        { "a text as itself", typeof(string), "12a", "12a" },
        { "a boolean with blanks", typeof(bool), " true ", true },
        { "an integer", typeof(int), "-12", -12 },
        { "an unsigned long", typeof(ulong), "18446744073709551615", ulong.MaxValue },
        { "a float with a point", typeof(float), "1.5", 1.5f },
        { "a double", typeof(double), "2.25", 2.25 },
        { "an enumeration member in any case", typeof(Direction), "down", Direction.Down },
        { "an enumeration number", typeof(Direction), "0", Direction.Up },
    };

    [Theory]
    [MemberData(nameof(Parses))]
    public void Texts_parse_as_values(string _, Type type, string text, object? expected)
    {
        Assert.True(ParsingUtil.TryParseValue(type, text, out var result));
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The date is well formed and fails only because DateTime is not a supported type. The
    /// negative unsigned must be refused, not wrapped round to 4294967295.
    /// </summary>
    public static TheoryData<string, Type, string> Failures => new()
    {
        { "an integer with a letter", typeof(int), "12a" },
        { "an unknown enumeration name", typeof(Direction), "Sideways" },
        { "a type it does not read", typeof(DateTime), "2020-01-01" },
        { "a negative unsigned", typeof(uint), "-1" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Texts_that_do_not_parse_log_and_answer_false(string _, Type type, string text)
    {
        Assert.False(ParsingUtil.TryParseValue(type, text, out var result));
        Assert.Null(result);
        // The message uses the runtime name of the type, so 12a for int reads "Failed to parse 12a
        // as type Int32".
        Assert.Single(Logs.Messages(LogLevel.Error), $"Failed to parse {text} as type {type.Name}");
    }

    [Fact]
    public void Parsing_reads_the_invariant_culture_and_formatting_writes_the_current_one()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture itself is read-only and would throw on the next line; the clone can
            // be changed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Under a culture with a decimal comma the point must still be read as a decimal
            // point, so that stored text means the same on each machine.
            Assert.True(ParsingUtil.TryParseValue(typeof(double), "1.5", out var parsed));
            Assert.Equal(1.5, parsed);
            Assert.Equal("1,50", FormatUtil.ToString(1.5, "0.00"));
            Assert.Equal("1,50", new DisplayAsStringAttribute("0.00").Format(1.5));
            // Repeating the call under another culture shows that the culture is looked up on each
            // call and not kept from the first.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("1.50", FormatUtil.ToString(1.5, "0.00"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Formatting_handles_nothing_and_values_that_take_no_format()
    {
        Assert.Equal("(null)", FormatUtil.ToString(null, "0.00"));
        // A string takes no format, so the format is ignored and not reported as an error.
        Assert.Equal("abc", FormatUtil.ToString("abc", "0.00"));
        Assert.Equal("0A", FormatUtil.ToString(10, "X2"));
        Assert.Equal("Down", FormatUtil.ToString(Direction.Down, "G"));
        Assert.Equal("2000", FormatUtil.ToString(new DateTime(2000, 1, 2, 0, 0, 0, DateTimeKind.Utc), "yyyy"));
    }

    /// <summary>
    /// An enumeration value is stored as an integer but does not count as a number, and neither do
    /// bool and char. Null answers false instead of throwing, which works because IsNumber is an
    /// extension method.
    /// </summary>
    [Theory]
    [InlineData((sbyte)1, true)]
    [InlineData(1UL, true)]
    [InlineData(1.5f, true)]
    [InlineData(true, false)]
    [InlineData('c', false)]
    [InlineData(Direction.Up, false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void Numbers_are_the_built_in_numeric_types_only(object? value, bool expected) => Assert.Equal(expected, value.IsNumber());

    /// <summary>
    /// Stands apart from the theory because a decimal cannot be an attribute argument.
    /// </summary>
    [Fact]
    public void Decimal_counts_as_a_number() => Assert.True(1.5m.IsNumber());

    /// <summary>
    /// The helpers run while this table is being built, so an exception in one of them fails the
    /// whole theory and not just its row. The rows fix some rules that callers lean on: the Assets
    /// prefix is not doubled, back slashes become forward ones, the dot of an extension is
    /// optional, and GetDirectoryName keeps a trailing slash, so a file name can be appended
    /// directly.
    /// </summary>
    public static TheoryData<string, string, string> Paths => new()
    {
        { "remove prefix", PathUtil.RemoveAssetFolderPrefix("Assets/Textures/a.png"), "Textures/a.png" },
        { "remove prefix of the folder itself", PathUtil.RemoveAssetFolderPrefix("Assets"), "" },
        { "remove prefix of another folder", PathUtil.RemoveAssetFolderPrefix("Other/a.png"), "Other/a.png" },
        { "prefix a rooted path", PathUtil.PrefixAssetFolder("/Textures"), "Assets/Textures" },
        { "prefix a relative path", PathUtil.PrefixAssetFolder("Textures"), "Assets/Textures" },
        { "prefix nothing", PathUtil.PrefixAssetFolder(""), "Assets/" },
        { "prefix the folder itself", PathUtil.PrefixAssetFolder("Assets"), "Assets/" },
        { "prefix with back slashes", PathUtil.PrefixAssetFolder("Assets\\a\\b.png"), "Assets/a/b.png" },
        { "combine with an extension", PathUtil.Combine("Assets/Settings", "Audio", "asset"), "Assets/Settings/Audio.asset" },
        { "combine with a separator", PathUtil.Combine("Assets/Settings/", "x"), "Assets/Settings/x" },
        { "combine with a dotted extension", PathUtil.Combine("", "x", ".y"), "x.y" },
        { "add a subfolder", PathUtil.AddSubfolderToPath("Assets/a.png", "Sub"), "Assets/Sub/a.png" },
        { "add a subfolder to nothing", PathUtil.AddSubfolderToPath(" ", "Sub"), "Sub" },
        { "change the name", PathUtil.ChangeName("Assets/a.png", "b"), "Assets/b.png" },
        { "change the name of nothing", PathUtil.ChangeName("", "b"), "b" },
        { "directory with one trailing separator", PathUtil.GetDirectoryName("Assets/Textures/a.png"), "Assets/Textures/" },
        { "no directory", PathUtil.GetDirectoryName("a.png"), "" },
        { "project separators", PathUtil.UseProjectPathSeparator("a\\b/c"), "a/b/c" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Project_paths(string _, string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void System_paths_put_project_paths_under_the_content_folder()
    {
        // The random part keeps runs on the same machine from sharing, and deleting, each other's
        // folder.
        var root = Path.Combine(Path.GetTempPath(), "library-paths-" + Guid.NewGuid().ToString("N"));
        var before = ContentFolder.Root;
        try
        {
            ContentFolder.Root = root;
            var system = PathUtil.GetSystemPath("Assets/Settings/Resources/Audio.asset");
            // The content root takes the place of the Assets segment, and GetRelativeAssetPath
            // below turns it back.
            Assert.Equal(Path.Combine(root, "Settings", "Resources", "Audio.asset"), system);
            Assert.Equal("Assets/Settings/Resources/Audio.asset", PathUtil.GetRelativeAssetPath(system));
            // A rooted path outside the project is not moved under the content root; only its
            // separators change.
            Assert.Equal(PathUtil.UseSystemPathSeparator("/tmp/x/y"), PathUtil.GetSystemPath("/tmp/x/y"));
            // The last segment counts as a file name: the folders above it are created, the file
            // is not.
            PathUtil.CreateDirectory("Assets/Deep/Down/file.asset");
            Assert.True(Directory.Exists(Path.Combine(root, "Deep", "Down")));
            Assert.False(File.Exists(Path.Combine(root, "Deep", "Down", "file.asset")));
        }
        finally
        {
            ContentFolder.Root = before;
            // The folder does not exist if the test failed before CreateDirectory, and Delete
            // would then throw and hide the real failure.
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Localization_keys()
    {
        Assert.Equal("DIRECTION_UP", LocalizeUtil.CreateEnumKey(Direction.Up));
        // Blanks at both ends go, and each inner run of blanks or tabs becomes a single
        // underscore.
        Assert.Equal("MAIN_MENU_TITLE", LocalizeUtil.FormatKey("  main  menu \t title "));
        // Lower-case letters alone are taken for ordinary text, not a key; one capital, underscore
        // or digit is enough to pass.
        Assert.False(LocalizeUtil.IsValidKey("abc"));
        Assert.True(LocalizeUtil.IsValidKey("aBc"));
        Assert.True(LocalizeUtil.IsValidKey("a_b"));
        Assert.True(LocalizeUtil.IsValidKey("a1"));
        Assert.False(LocalizeUtil.IsValidKey(""));
        Assert.False(LocalizeUtil.IsValidKey(null));
    }

    [Fact]
    public void Trim_start_and_end_take_one_whole_occurrence_and_bind_to_the_library()
    {
        Assert.Equal("name", "prefix_name".TrimStart("prefix_", StringComparison.Ordinal));
        Assert.Equal("name", "name".TrimStart("prefix_", StringComparison.Ordinal));
        // Only the first occurrence goes; a loop that trims until nothing matches would return
        // name.
        Assert.Equal("prefix_name", "prefix_prefix_name".TrimStart("prefix_", StringComparison.Ordinal));
        Assert.Equal("name", "PREFIX_name".TrimStart("prefix_", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("name_suffix", "name_suffix_suffix".TrimEnd("_suffix", StringComparison.Ordinal));
        // The framework's two-argument form trims characters: the reason the comparison has no default.
        Assert.Equal("name", "prefix_prefix_name".TrimStart("prefix_"));
        // An expression tree records the method the compiler picked, so this fails if the call
        // ever binds to a framework method instead of StringExt, even if the results happen to
        // agree.
        Expression<Func<string, string>> call = s => s.TrimStart("prefix_", StringComparison.Ordinal);
        Assert.Equal(typeof(StringExt), ((MethodCallExpression)call.Body).Method.DeclaringType);
        // Extension methods can be called on null, so this must answer and not throw.
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.True(" ".IsNullOrWhitespace());
        Assert.False("a".IsNullOrEmpty());
    }

    [Fact]
    public void Default_materials_come_from_the_pipeline_and_an_absent_one_is_logged()
    {
        Assert.Same(RenderPipeline.Current.DefaultMaterial, MaterialUtil.GetDefaultMaterial());
        Assert.Equal(ShaderKind.Unlit, MaterialUtil.GetDefaultLineMaterial()!.Shader);
        Assert.NotNull(MaterialUtil.GetDefaultParticleMaterial());
        Assert.NotNull(MaterialUtil.GetDefault2DMaterial());
        Assert.NotNull(MaterialUtil.GetDefaultUiMaterial());
        // This default has no material in the test set-up, so it covers the absent case: null
        // comes back with a logged error, not an exception.
        Assert.Null(MaterialUtil.GetDefaultUiOverdrawMaterial());
        Assert.Single(Logs.Messages(LogLevel.Error), "DefaultUIOverdrawMaterial is null");
        // A destroyed material has to count as absent too: the caller gets null and not the dead
        // object.
        Objects.DestroyImmediate(RenderPipeline.Current.DefaultMaterial);
        Assert.Null(MaterialUtil.GetDefaultMaterial());
        Assert.Contains("DefaultMaterial is null", Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Inherited lets a look-up on an overriding method find the mark on the method it overrides.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method, Inherited = true)]
    private sealed class MarkAttribute(string text) : Attribute
    {
        public string Text { get; } = text;
    }

    private class Base
    {
        [Mark("base")]
        public virtual void Run()
        {
        }
    }

    private sealed class Derived : Base
    {
        /// <summary>
        /// Carries no mark of its own, so the look-up succeeds only by following the override back
        /// to Base.Run.
        /// </summary>
        public override void Run()
        {
        }

        /// <summary>
        /// The counterpart without any mark, own or inherited, for which FirstAttribute must return
        /// null.
        /// </summary>
        public static void Plain()
        {
        }
    }

    [Fact]
    public void Attribute_look_ups_include_inherited_ones()
    {
        MemberInfo run = typeof(Derived).GetMethod(nameof(Derived.Run))!;
        Assert.True(run.HasAttribute<MarkAttribute>());
        Assert.Equal("base", run.FirstAttribute<MarkAttribute>()!.Text);
        MemberInfo plain = typeof(Derived).GetMethod(nameof(Derived.Plain))!;
        Assert.False(plain.HasAttribute<MarkAttribute>());
        Assert.Null(plain.FirstAttribute<MarkAttribute>());
    }
}
