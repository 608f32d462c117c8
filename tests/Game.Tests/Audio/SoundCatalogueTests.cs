/*
 * Checks the sound catalogue from two sides: the game's own TOML file is loaded and compared with
 * the GameSounds table, and small TOML texts are parsed over a temporary folder of generated
 * clips. GameSounds gives both the expected number of assets and the rows of the per-sound test,
 * so a sound added to the game's catalogue needs a row there too. ClipFolder writes the clips,
 * passes its path to SoundCatalogue.Parse and deletes the folder on dispose. Faults are expected
 * as messages in the catalogue's Errors and, where a test looks at the inherited Errors, in the
 * log as well.
 */
using System.Buffers.Binary;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Audio;

public class SoundCatalogueTests : AudioTestBase
{
    /// <summary>Every sound the game's parts and subsystems ask for, with its kind.</summary>
    public static TheoryData<string, AudioAssetType> GameSounds => new()
    {
        { "Step", AudioAssetType.OneShot }, { "SandStep", AudioAssetType.OneShot }, { "SnowStep", AudioAssetType.OneShot },
        { "Crumble", AudioAssetType.OneShot }, { "Spring", AudioAssetType.OneShot }, { "GlideLoop", AudioAssetType.Loop },
        { "Coin", AudioAssetType.OneShot }, { "SecretCoin", AudioAssetType.OneShot }, { "TreasureOpen", AudioAssetType.OneShot },
        { "BoulderPush", AudioAssetType.OneShot }, { "BoulderBlocked", AudioAssetType.OneShot }, { "BoulderFall", AudioAssetType.OneShot },
        { "BoulderSink", AudioAssetType.OneShot }, { "ButtonPress", AudioAssetType.OneShot }, { "ButtonRelease", AudioAssetType.OneShot },
        { "DoorOpen", AudioAssetType.OneShot }, { "SpikeRaise", AudioAssetType.OneShot }, { "DartShoot", AudioAssetType.OneShot },
        { "DartHitStone", AudioAssetType.OneShot }, { "DartHitFlesh", AudioAssetType.OneShot }, { "DartHitIce", AudioAssetType.OneShot },
        { "DartLight", AudioAssetType.OneShot }, { "WindPush", AudioAssetType.OneShot }, { "TorchLoop", AudioAssetType.Loop },
        { "FlameLoop", AudioAssetType.Loop }, { "BladeLoop", AudioAssetType.Loop }, { "Death", AudioAssetType.OneShot },
        { "FallDeath", AudioAssetType.OneShot }, { "LavaDeath", AudioAssetType.OneShot }, { "GameOver", AudioAssetType.OneShot },
        { "LevelTransition", AudioAssetType.OneShot }, { "Fanfare", AudioAssetType.OneShot }, { "PlaneEngine", AudioAssetType.Loop },
        { "UiClick", AudioAssetType.OneShot }, { "UiSelect", AudioAssetType.OneShot }, { "UiBack", AudioAssetType.OneShot },
        { "TitleMusic", AudioAssetType.Loop }, { "LevelMusic", AudioAssetType.Loop },
        { "JungleAmbience", AudioAssetType.Loop }, { "JungleAmbienceSounds", AudioAssetType.OneShot },
        { "IceAmbience", AudioAssetType.Loop }, { "IceAmbienceSounds", AudioAssetType.OneShot },
        { "DesertAmbience", AudioAssetType.Loop }, { "DesertAmbienceSounds", AudioAssetType.OneShot },
    };

    [Fact]
    public void The_game_catalogue_loads_every_asset_without_a_fault()
    {
        // The count closes the gap that the per-sound test leaves: that one finds missing names,
        // this one finds extra ones. With the table's 44 rows, a catalogue of 45 assets fails here
        // although every row would be found.
        var catalogue = SoundCatalogue.Load(ContentFolder.PathOf(SoundCatalogue.FolderName, SoundCatalogue.FileName));
        Assert.Empty(catalogue.Errors);
        Assert.Empty(Errors);
        Assert.Equal(GameSounds.Count(), catalogue.Count);
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Each_game_sound_is_in_the_catalogue_with_its_kind_and_clips(string name, AudioAssetType kind)
    {
        var asset = SoundCatalogue.Get(name);
        Assert.NotNull(asset);
        Assert.Equal(kind, asset.AssetType);
        Assert.Equal(name, asset.Id);
        // A one-shot brings its list of clips and a loop just its looping part, so an intro is not
        // looked at here. Another kind gives an empty list and fails at NotEmpty, so a table row
        // of a new kind needs an arm of its own.
        var clips = asset switch
        {
            OneShotAudioAsset o => o.audioSubAssets!,
            LoopAudioAsset l => [l.loopSubAsset!],
            _ => [],
        };
        Assert.NotEmpty(clips);
        // The pattern fails on a null clip as well as on one without length.
        Assert.All(clips, c => Assert.True(c.audioClip is { Length: > 0f }));
    }

    [Fact]
    public void Asking_for_a_name_or_kind_that_is_not_there_is_logged_and_gives_nothing()
    {
        // A name that does not exist is a warning; a name asked for as the wrong type is an error
        // that names both types. The third call asks for Coin as what it is, and as both lists are
        // compared whole, it must log nothing.
        Assert.Null(SoundCatalogue.Get("NoSuchSound"));
        Assert.Null(SoundCatalogue.Get<LoopAudioAsset>("Coin"));
        Assert.NotNull(SoundCatalogue.Get<OneShotAudioAsset>("Coin"));
        Assert.Equal(["SoundCatalogue: no sound asset named 'NoSuchSound'."], Logs.Messages(LogLevel.Warning));
        Assert.Equal(["SoundCatalogue: 'Coin' is a OneShot asset, not a LoopAudioAsset."], Errors);
    }

    [Fact]
    public void Every_kind_reads_with_its_fields()
    {
        using var folder = new ClipFolder();
        // A clip may be written as a plain file name or as a table with its own volume, pitch and
        // pan. The text mixes both, so the asserts can check the given values on b.wav and the
        // default volume 1 on a.wav.
        var catalogue = folder.Parse("""
            [[asset]]
            name = "Hit"
            kind = "one_shot"
            play = "sequential_random_start"
            clips = ["a.wav", { file = "b.wav", volume = 0.25, pitch = [0.9, 1.1], pan = [-0.5, 0.5] }]

            [[asset]]
            name = "Song"
            kind = "loop"
            intro = "a.wav"
            loop = { file = "b.wav", volume = 0.5 }

            [[asset]]
            name = "Radio"
            kind = "playlist"
            play = "random_not_same_twice"
            clips = ["a.wav", "b.wav", "a.wav"]
            delay = -2.5
            ambience_tracks = 2

            [[asset]]
            name = "Beds"
            kind = "layer"
            clips = ["a.wav", "b.wav"]
            """);

        Assert.Empty(catalogue.Errors);
        var hit = Assert.IsType<OneShotAudioAsset>(catalogue.Find("Hit"));
        Assert.Equal(AudioAssetPlayType.SequentialRandomStart, hit.playType);
        // Two-number fields land in a vector with the lower bound in X and the upper in Y: pitch =
        // [0.9, 1.1] gives X 0.9 and Y 1.1.
        Assert.Equal((0.25f, 0.9f, 1.1f, -0.5f, 0.5f), (hit.audioSubAssets![1].volume, hit.audioSubAssets[1].pitch.X, hit.audioSubAssets[1].pitch.Y, hit.audioSubAssets[1].pan.X, hit.audioSubAssets[1].pan.Y));
        Assert.Equal(1f, hit.audioSubAssets[0].volume);
        var song = catalogue.Find<LoopAudioAsset>("Song")!;
        Assert.Same(hit.audioSubAssets[0].audioClip, song.introSubAsset!.audioClip); // a clip used twice is read once
        Assert.True(song.HasIntro);
        Assert.Equal(0.5f, song.loopSubAsset!.volume);
        var radio = catalogue.Find<PlaylistAudioAsset>("Radio")!;
        // The playlist names a.wav twice and both places count, giving 3 tracks from 2 files. Its
        // 2 ambience tracks are allowed because 2 is below 3, and the negative delay is kept as
        // written.
        Assert.Equal((AudioAssetPlayType.RandomNotSameTwice, -2.5f, 2, 3), (radio.playType, radio.InBetweenDelay, radio.AmbienceTrackCount, radio.audioSubAssets!.Count));
        Assert.Equal(2, catalogue.Find<LayerAudioAsset>("Beds")!.GetLayerSubAssets()!.Count);
    }

    [Theory]
    [InlineData("name = \"Bad\"\nkind = \"one_shot\"\nclips = [\"missing.wav\"]", "asset 'Bad': clips[0]: clip file 'missing.wav' not found")]
    [InlineData("name = \"Bad\"\nkind = \"one_shot\"\nclips = [\"a.wav\"]\nvolume = 1", "asset 'Bad': unknown field 'volume' for a one_shot asset")]
    [InlineData("name = \"Bad\"\nkind = \"chord\"\nclips = [\"a.wav\"]", "asset 'Bad': unknown kind 'chord'")]
    [InlineData("name = \"Bad\"\nkind = \"one_shot\"\nclips = [{ file = \"a.wav\", volume = 1.5 }]", "asset 'Bad': clips[0].volume is 1.5; it must be 0 to 1.")]
    [InlineData("name = \"Bad\"\nkind = \"one_shot\"\nclips = [{ file = \"a.wav\", pitch = [1.2, 0.8] }]", "asset 'Bad': clips[0].pitch has its min above its max.")]
    [InlineData("name = \"Bad\"\nkind = \"one_shot\"\nplay = \"shuffle\"\nclips = [\"a.wav\"]", "asset 'Bad': 'play' must be random, random_not_same_twice, sequential or sequential_random_start, not 'shuffle'.")]
    [InlineData("name = \"Bad\"\nkind = \"one_shot\"\nclips = []", "asset 'Bad': 'clips' is empty.")]
    [InlineData("name = \"Bad\"\nkind = \"loop\"\nintro = \"a.wav\"", "asset 'Bad': a loop needs a 'loop' clip.")]
    [InlineData("name = \"Bad\"\nkind = \"playlist\"\nclips = [\"a.wav\", \"b.wav\"]\nambience_tracks = 2", "asset 'Bad': 'ambience_tracks' is 2; it must be at least 0 and below the 2 tracks.")]
    [InlineData("name = \"Bad\"\nkind = \"one_shot\"\nclips = [\"broken.wav\"]", "asset 'Bad': clips[0]: ")]
    [InlineData("kind = \"one_shot\"\nclips = [\"a.wav\"]", "asset 2: 'name' must be a non-empty text.")]
    [InlineData("name = \"Fine\"\nkind = \"one_shot\"\nclips = [\"a.wav\"]", "asset 'Fine': a second asset of that name; the first is kept.")]
    public void A_faulty_entry_is_logged_with_file_entry_and_fault_and_left_out(string entry, string fault)
    {
        // The entry under test stands between two good ones, so the test shows that a fault costs
        // that entry alone and that reading goes on after it. An entry without a name is reported
        // by its place counted from 1, hence 'asset 2'. In the row that repeats 'Fine', the lookup
        // below still has to find the first one.
        using var folder = new ClipFolder();
        var catalogue = folder.Parse($"[[asset]]\nname = \"Fine\"\nkind = \"one_shot\"\nclips = [\"a.wav\"]\n\n[[asset]]\n{entry}\n\n[[asset]]\nname = \"Last\"\nkind = \"layer\"\nclips = [\"b.wav\"]\n");

        var error = Assert.Single(catalogue.Errors);
        // Just the start is compared, since some rows give only the fixed part of a message; the
        // broken.wav row stops right after the clip's place in the list.
        Assert.StartsWith("sounds.toml: " + fault, error);
        // The message must reach the log once, in the same words as in the catalogue.
        Assert.Equal([error], Errors);
        Assert.Null(catalogue.Find("Bad"));
        Assert.NotNull(catalogue.Find<OneShotAudioAsset>("Fine"));
        Assert.NotNull(catalogue.Find<LayerAudioAsset>("Last"));
    }

    [Theory]
    [InlineData("../outside.wav", "leaves its folder with '..'")]
    [InlineData("clips/../../outside.wav", "leaves its folder with '..'")]
    [InlineData("/etc/hostname", "is an absolute path")]
    public void A_clip_path_that_could_open_another_file_is_refused_naming_the_file_and_line(string file, string why)
    {
        using var folder = new ClipFolder();
        // A real clip waits outside the folder: it must be refused, not merely missing.
        var outside = Path.Combine(Path.GetDirectoryName(folder.Path)!, "outside.wav");
        // The copy lands in the folder above, which ClipFolder.Dispose does not delete, so the
        // finally block has to remove it. With overwrite, a copy left by an earlier run does no
        // harm.
        File.Copy(Path.Combine(folder.Path, "a.wav"), outside, overwrite: true);
        try
        {
            // The faulty clips line is the ninth of the text: four lines for 'Fine', a blank one,
            // then header, name, kind and clips of 'Bad'. That is the 9 in the expected message.
            // The path clips/../../outside.wav goes one folder down and two up, so it ends beside
            // the folder although it does not begin with '..'.
            var catalogue = folder.Parse($"[[asset]]\nname = \"Fine\"\nkind = \"one_shot\"\nclips = [\"a.wav\"]\n\n[[asset]]\nname = \"Bad\"\nkind = \"one_shot\"\nclips = [\"{file}\"]\n");

            Assert.Equal($"sounds.toml:9: asset 'Bad': clips[0]: clip file '{file}' {why}; a clip is a file in the catalogue's folder.", Assert.Single(catalogue.Errors));
            Assert.Null(catalogue.Find("Bad"));
            Assert.NotNull(catalogue.Find<OneShotAudioAsset>("Fine"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_list_split_by_another_table_is_reported_not_silently_shortened()
    {
        using var folder = new ClipFolder();
        // The [extra] table splits the [[asset]] entries, and only 1 of the 2 is read. Two
        // messages are expected, one for the table and one for the count, so the loss of 'B' does
        // not go unseen.
        var catalogue = folder.Parse("[[asset]]\nname = \"A\"\nkind = \"one_shot\"\nclips = [\"a.wav\"]\n\n[extra]\nx = 1\n\n[[asset]]\nname = \"B\"\nkind = \"one_shot\"\nclips = [\"b.wav\"]\n");
        Assert.Contains(catalogue.Errors, e => e == "sounds.toml: unknown table 'extra' (only [[asset]] entries belong here).");
        Assert.Contains(catalogue.Errors, e => e == "sounds.toml: 2 [[asset]] entries written but only 1 read; keep all [[asset]] entries together, with no other table between them.");
    }

    [Fact]
    public void Broken_toml_or_a_missing_file_leaves_an_empty_catalogue_and_says_why()
    {
        using var folder = new ClipFolder();
        // The header lacks its second closing bracket, so the text is not valid TOML. Parse must
        // answer with an empty catalogue and one error instead of throwing, and Load must do the
        // same for a file that does not exist.
        var broken = folder.Parse("[[asset]\nname = ");
        Assert.Equal(0, broken.Count);
        Assert.StartsWith("sounds.toml: ", Assert.Single(broken.Errors));

        var missing = SoundCatalogue.Load(Path.Combine(folder.Path, "none.toml"));
        Assert.Equal(0, missing.Count);
        Assert.Contains("none.toml: cannot be read", Assert.Single(missing.Errors));
    }

    /// <summary>A temporary folder with two short clips (a.wav, b.wav) and a file that is not a WAV (broken.wav).</summary>
    private sealed class ClipFolder : IDisposable
    {
        public ClipFolder()
        {
            // The random name keeps tests that run side by side out of each other's folders.
            // System.IO.Path is written in full because Path alone means this class's own property
            // here.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vellowick-sounds-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
            // At 44100 frames a second the clips last 10 ms (441 frames) and 20 ms (882 frames).
            File.WriteAllBytes(System.IO.Path.Combine(Path, "a.wav"), Wav(441));
            File.WriteAllBytes(System.IO.Path.Combine(Path, "b.wav"), Wav(882));
            File.WriteAllText(System.IO.Path.Combine(Path, "broken.wav"), "not a wave file");
        }

        public string Path { get; }

        /// <summary>
        /// No sounds.toml is written to disk: the name shows up as the start of the error messages,
        /// while the clip files are looked up in Path.
        /// </summary>
        public SoundCatalogue Parse(string text) => SoundCatalogue.Parse(text, "sounds.toml", Path);

        /// <summary>
        /// The folder still holds its clips, so a delete that is not recursive would throw.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);

        /// <summary>
        /// Builds a mono 16-bit PCM file in memory: a 44-byte header, then 2 bytes per frame, so
        /// Wav(441) is 44 + 882 = 926 bytes long.
        /// </summary>
        private static byte[] Wav(int frames)
        {
            var bytes = new byte[44 + 2 * frames];
            var s = bytes.AsSpan();
            "RIFF"u8.CopyTo(s);
            // The RIFF size counts what follows its own field, thus the whole length minus 8: 918
            // for Wav(441).
            BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + 2 * frames);
            "WAVEfmt "u8.CopyTo(s[8..]);
            // The format block: 16 bytes long, format 1 (PCM), 1 channel, 44100 frames a second,
            // 88200 bytes a second (44100 * 2), 2 bytes per frame, 16 bits per sample. The values
            // depend on each other, so a change to one has to be carried through.
            BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
            BinaryPrimitives.WriteInt32LittleEndian(s[24..], 44100);
            BinaryPrimitives.WriteInt32LittleEndian(s[28..], 88200);
            BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
            BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
            "data"u8.CopyTo(s[36..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[40..], 2 * frames);
            // A sine with a period of 100 frames, 441 Hz at this rate, and a peak of 8000, well
            // within the 16-bit range.
            for (var i = 0; i < frames; i++)
                BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)(8000 * Math.Sin(2 * Math.PI * i / 100)));
            return bytes;
        }
    }
}
