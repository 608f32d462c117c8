using Vellowick.Engine;
using InputManagerComponent = Kestrove.Input.InputManager;
using AudioSystemComponent = Kestrove.Audio.AudioSystem;

namespace Kestrove.Utilities;

/// <summary>The templates of the start-up singletons, made in code for the scene builders.</summary>
public static class SingletonTemplates
{
    public static InputManagerComponent InputManager() =>
        SceneObject.CreateTemplate("InputManager").AddComponent<InputManagerComponent>();

    /// <summary>The audio system with its subsystems and players, its sounds from the catalogue.</summary>
    public static AudioSystemComponent AudioSystem() => Kestrove.Audio.AudioTemplates.AudioSystem();

    /// <summary>
    /// Adds the start-up object to the scene being built, with fresh templates unless given.
    /// Its created hook runs once the scene's builder has finished.
    /// </summary>
    public static CreateMonoSingletonIfNotExist AddStartUp(InputManagerComponent? inputManager = null, AudioSystemComponent? audioSystem = null)
    {
        var input = inputManager ?? InputManager();
        var audio = audioSystem ?? AudioSystem();
        return new SceneObject(nameof(CreateMonoSingletonIfNotExist)).AddComponent<CreateMonoSingletonIfNotExist>(c =>
        {
            c._defaultInputManagerPrefab = input;
            c.audioSystemPrefab = audio;
        });
    }
}
