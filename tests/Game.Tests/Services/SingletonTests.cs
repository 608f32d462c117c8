/*
 * Checks how the InputManager and AudioSystem singletons are found, created from templates, kept
 * across scene loads and taken down on quit. Arrange builds the scene for the lookup test, while
 * the other tests use a start-up component that makes the singletons from templates. Outcomes are
 * read through Instance, HasInstance and the exact text of captured log messages. Recorder
 * components note creation and destruction in one static list, which must be cleared before each
 * test.
 */
using Kestrove.Audio;
using Kestrove.Input;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Services;

public class SingletonTests : IDisposable
{
    /// <summary>
    /// Compared word for word, including the double space before the dash.
    /// </summary>
    private const string TooMany = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";
    private const string AfterQuitWarning = "[Singleton] Instance 'Kestrove.Audio.AudioSystem' already destroyed on application quit. Won't create again - returning null.";

    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    /// <summary>
    /// Lines is static and outlives the test instance, so entries from an earlier case would
    /// otherwise show up in this one.
    /// </summary>
    public SingletonTests() => Recorder.Lines.Clear();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    public enum SceneState
    {
        None,
        One,
        Two,
        DestroyedAndReplaced,
        AfterQuit,
    }

    /// <summary>
    /// The found column is null where no live instance exists. Those two states differ, though:
    /// None throws on Instance and AfterQuit returns null with a warning, so each has its own case
    /// below.
    /// </summary>
    [Theory]
    [InlineData(SceneState.None, false, null)]
    [InlineData(SceneState.One, true, "A")]
    [InlineData(SceneState.Two, true, "A")]
    [InlineData(SceneState.DestroyedAndReplaced, true, "B")]
    [InlineData(SceneState.AfterQuit, false, null)]
    public void Instance_and_HasInstance_in_each_scene_state(SceneState state, bool has, string? found)
    {
        Arrange(state);
        // Drops whatever the arranging logged, so that the log checks cover only the lookups
        // below.
        _logs.Clear();

        // HasInstance is asked first and must stay silent, even in the states where Instance then
        // throws or warns.
        Assert.Equal(has, AudioSystem.HasInstance());
        switch (state)
        {
            case SceneState.None:
                Assert.Empty(_logs.Entries);
                var e = Assert.Throws<InvalidOperationException>(() => AudioSystem.Instance);
                Assert.Equal("No instance of Kestrove.Audio.AudioSystem available", e.Message);
                break;
            case SceneState.AfterQuit:
                Assert.Empty(_logs.Entries);
                Assert.Null(AudioSystem.Instance);
                Assert.Equal([new LogEntry(LogLevel.Warning, AfterQuitWarning)], _logs.Entries);
                break;
            default:
                // With HasInstance above, this makes three lookups in all, yet state Two expects a
                // single error.
                Assert.Equal(found, AudioSystem.Instance!.Name);
                Assert.True(AudioSystem.Instance.IsAlive());
                // Only a search logs, and the first answer is cached.
                Assert.Equal(state == SceneState.Two ? [TooMany] : [], _logs.Messages(LogLevel.Error));
                Assert.Empty(_logs.Messages(LogLevel.Warning));
                break;
        }
    }

    private void Arrange(SceneState state)
    {
        // Registering only stores the builders; they run on LoadScene, so the other states are not
        // affected by them.
        _host.World.RegisterScene("First", _ => Audio("A"));
        _host.World.RegisterScene("Second", _ => Audio("B"));
        // None has no case because an empty world is what it needs.
        switch (state)
        {
            case SceneState.One:
                Audio("A");
                break;
            // Instance is not read here: the search that reports two singletons has to happen
            // after the logs are cleared.
            case SceneState.Two:
                Audio("A");
                Audio("B");
                break;
            case SceneState.DestroyedAndReplaced:
                _host.LoadScene("First");
                // This read caches A. Loading the second scene then destroys it, so the next
                // lookup must drop the cached reference and find B.
                Assert.Equal("A", AudioSystem.Instance!.Name);
                _host.LoadScene("Second");
                break;
            case SceneState.AfterQuit:
                Audio("A");
                // The singleton has been found before the quit, so the later answer concerns one
                // that existed and is gone.
                Assert.Equal("A", AudioSystem.Instance!.Name);
                _host.World.Quit();
                break;
        }
    }

    private static AudioSystem Audio(string name) => new SceneObject(name).AddComponent<AudioSystem>();

    [Fact]
    public void Start_up_makes_the_input_manager_before_the_audio_system_and_keeps_both()
    {
        // Both flags start out true, so the false results at the end show that start-up switched
        // them off.
        RuntimeDebugPanel.IsOpen = true;
        RuntimeDebugPanel.RuntimeUiEnabled = true;
        var input = SingletonTemplates.InputManager();
        // The recorder sits on the template and is copied with it. Only two created lines are
        // expected, so building the templates themselves must add none.
        input.SceneObject.AddComponent<Recorder>();
        var audio = SingletonTemplates.AudioSystem();
        audio.SceneObject.AddComponent<Recorder>();

        SingletonTemplates.AddStartUp(input, audio);

        Assert.Equal(["created InputManager", "created AudioSystem"], Recorder.Lines);
        // KeepScene holds the objects that survive scene loads.
        Assert.Same(_host.World.KeepScene, InputManager.Instance!.SceneObject.Scene);
        Assert.Same(_host.World.KeepScene, AudioSystem.Instance!.SceneObject.Scene);
        Assert.False(CreateMonoSingletonIfNotExist.IsRuntimeDebugUiActive());
        Assert.False(RuntimeDebugPanel.IsOpen);
        Assert.Empty(_logs.Entries);
    }

    [Fact]
    public void Reloading_a_scene_with_a_start_up_component_creates_no_second_singleton()
    {
        // Two start-up components in a scene that is loaded twice make four start-ups, of which
        // only the first may create anything.
        _host.World.RegisterScene("Game", _ =>
        {
            SingletonTemplates.AddStartUp();
            SingletonTemplates.AddStartUp();
        });
        _host.LoadScene("Game");
        // Taken before the reload, so the later comparison proves that the first manager survived
        // and was not replaced by an equal one.
        var input = InputManager.Instance;
        _host.Step();
        _host.LoadScene("Game");
        _host.Step();

        Assert.Single(Objects.FindAll<InputManager>());
        Assert.Single(Objects.FindAll<AudioSystem>());
        Assert.Same(input, InputManager.Instance);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_missing_template_is_reported_and_the_other_singleton_is_still_made()
    {
        // Only the audio template is assigned, which leaves the input template null.
        new SceneObject("Start").AddComponent<CreateMonoSingletonIfNotExist>(c => c.audioSystemPrefab = SingletonTemplates.AudioSystem());

        // HasInstance is used because Instance throws when there is no singleton.
        Assert.False(InputManager.HasInstance());
        Assert.True(AudioSystem.HasInstance());
        Assert.Equal(
            ["CreateMonoSingletonIfNotExist on 'Start': _defaultInputManagerPrefab is not set; no InputManager was created."],
            _logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Destroyed_hooks_that_reach_the_singletons_during_quit_do_not_fail()
    {
        SingletonTemplates.AddStartUp();
        _host.Step();
        new SceneObject("scene").AddComponent<Recorder>();
        // The three recorders sit in a plain scene object, under the input manager and in an
        // object kept after both singletons, so each is destroyed at a different stage of the
        // quit.
        InputManager.Instance!.SceneObject.CreateChild("under input").AddComponent<Recorder>();
        Objects.KeepAcrossLoads(new SceneObject("kept").AddComponent<Recorder>());
        // Creating the recorders has already written lines; only the destroyed ones are compared.
        Recorder.Lines.Clear();

        _host.World.Quit();

        // Scene objects go first, then the kept ones in the order they were kept.
        Assert.Equal(
        [
            "destroyed scene: input live, audio live, gameplay True",
            "destroyed under input: input none, audio live, gameplay False",
            "destroyed kept: input none, audio none, gameplay False",
        ], Recorder.Lines);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    /// <summary>Notes its creation and, when destroyed, what it finds of the singletons.</summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Lines = [];

        protected override void OnCreated() => Lines.Add($"created {Name}");

        /// <summary>
        /// The null tests rely on a destroyed singleton reading as null during quit. For the child
        /// of the input manager, the manager already counts as gone while the audio system, kept
        /// after it, is still live.
        /// </summary>
        protected override void OnDestroyed()
        {
            var input = InputManager.Instance is null ? "none" : "live";
            var audio = AudioSystem.Instance is null ? "none" : "live";
            Lines.Add($"destroyed {Name}: input {input}, audio {audio}, gameplay {GameplayInput.Current.IsEnabled}");
        }
    }
}
