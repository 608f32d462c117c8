using System.Collections;
using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using UiEventSystem = Vellowick.Engine.UI.EventSystem;

/// <summary>
/// A world's intro (the flight over the map, then the intro overlay) and its outro (the relic chest, then the
/// outro overlay, or after the last world the won-game overlay). The level flow waits for both; while any of
/// it shows, <see cref="Running"/> holds and play is paused.
/// </summary>
public sealed class WorldIntroOutroController : Component
{
    /// <summary>Objects with this tag are hidden during an intro's flight and from the start of an outro.</summary>
    public const string DisableDuringOutroTag = "DisableDuringOutro";

    internal SceneObject? _content;
    internal PanelGroup? _introOverlay;
    internal PanelGroup? _outroOverlay;
    internal PanelGroup? _wonGameOverlay;
    internal SceneObject?[] _intros = [];
    internal SceneObject?[] _outros = [];
    internal AbstractAudioAsset? _fanfare;
    internal ChestOpenSequence? _chestOpenSequence;
    internal WorldMap? _introSequence;

    /// <summary>The overlays, an animation, the chest or the world map shows.</summary>
    public bool Running =>
        IsActive(_content)
        || (_chestOpenSequence.IsAlive() && _chestOpenSequence.SceneObject.ActiveSelf)
        || (_introSequence.IsAlive() && _introSequence.SceneObject.ActiveSelf);

    /// <summary>
    /// The intro of a world: the map flight, then the intro overlay, which stays until <see cref="Close"/>.
    /// Run it on another component (the level flow) or the scheduler: it stops this controller's own routines.
    /// </summary>
    public IEnumerator ShowIntro(int world)
    {
        if (Running)
            yield break;
        HideAll();
        var hidden = HideTagged();
        try
        {
            yield return FlyOverMap(world);
        }
        finally
        {
            foreach (var o in hidden)
            {
                if (o.IsAlive())
                    o.SetActive(true);
            }
        }
        if (_content.IsAlive())
            _content.SetActive(true);
        StartRoutine(Show(At(_intros, world), _introOverlay));
    }

    /// <summary>The outro of a world: the chest with the world's relic, then the outro or won-game overlay.</summary>
    public IEnumerator ShowOutro(int world)
    {
        if (Running)
            yield break;
        HideAll();
        // Not shown again: the outro ends in a scene load.
        HideTagged();
        yield return OpenChest(world);
        if (_content.IsAlive())
            _content.SetActive(true);
        if (_fanfare.IsAlive() && AudioSystem.HasInstance())
            AudioSystem.Instance?.SFX.Play(_fanfare);
        var overlay = world == _outros.Length - 1 ? _wonGameOverlay : _outroOverlay;
        yield return StartRoutine(Show(At(_outros, world), overlay));
    }

    /// <summary>Hides the overlays' root; the level flow calls it at the start of every level change.</summary>
    public void Close()
    {
        if (_content.IsAlive())
            _content.SetActive(false);
    }

    /// <summary>Goes on with level 0 of the next world.</summary>
    public void StartNewWorld()
    {
        if (_introOverlay.IsAlive())
            _introOverlay.Interactable = false;
        if (_outroOverlay.IsAlive())
            _outroOverlay.Interactable = false;
        GameLevelController.StartLevel = (GameLevelController.Instance.CurrentWorldAndLevel.World + 1, 0);
        Scenes.Load(SceneLoadHelper.GameSceneName);
    }

    public void ExitToMenu() => Scenes.Load(SceneLoadHelper.MainMenuSceneName);

    // ------------------------------------------------------------------ steps

    private IEnumerator FlyOverMap(int world)
    {
        var map = _introSequence;
        if (!map.IsAlive())
            yield break;
        map.SceneObject.SetActive(true);
        map.RunSequence(world);
        yield return null;
        while (map.IsAlive() && map.Animating)
            yield return null;
        yield return null;
        if (map.IsAlive())
            map.SceneObject.SetActive(false);
    }

    private IEnumerator OpenChest(int world)
    {
        var chest = _chestOpenSequence;
        if (!chest.IsAlive())
            yield break;
        chest.SceneObject.SetActive(true);
        chest.RunSequence((ChestOpenSequence.RelicType)world);
        yield return null;
        while (chest.IsAlive() && chest.Animating)
            yield return null;
        yield return null;
        if (chest.IsAlive())
            chest.SceneObject.SetActive(false);
    }

    private IEnumerator Show(SceneObject? animation, PanelGroup? overlay)
    {
        if (overlay.IsAlive())
        {
            overlay.SceneObject.SetActive(true);
            overlay.BlocksPointer = true;
        }
        if (animation.IsAlive())
            animation.SetActive(true);
        // The overlay's alpha is still 0 from HideAll.
        yield return Wait.Seconds(1f);
        if (!overlay.IsAlive())
            yield break;
        overlay.Interactable = true;
        Focus(overlay);
        yield return Animate.AtRate(5f, f => overlay.Alpha = f, () => overlay.Alpha = 1f);
    }

    // The overlay pauses play until it is closed, so its first button takes the keyboard and gamepad focus:
    // submit presses it whatever device moved last.
    private static void Focus(PanelGroup overlay)
    {
        var button = overlay.GetComponentInChildren<Button>();
        var eventSystem = UiEventSystem.Current;
        if (button is null || !eventSystem.IsAlive())
            return;
        eventSystem.FirstSelected = button.SceneObject;
        eventSystem.SetSelected(button.SceneObject);
    }

    private void HideAll()
    {
        StopAllRoutines();
        foreach (var overlay in new[] { _introOverlay, _outroOverlay, _wonGameOverlay })
        {
            if (!overlay.IsAlive())
                continue;
            overlay.Alpha = 0f;
            overlay.Interactable = false;
            overlay.BlocksPointer = false;
            overlay.SceneObject.SetActive(false);
        }
        foreach (var o in _intros)
            Deactivate(o);
        foreach (var o in _outros)
            Deactivate(o);
        if (_chestOpenSequence.IsAlive())
        {
            _chestOpenSequence.StopAll();
            _chestOpenSequence.SceneObject.SetActive(false);
        }
        if (_introSequence.IsAlive())
        {
            _introSequence.StopAll();
            _introSequence.SceneObject.SetActive(false);
        }
    }

    private static List<SceneObject> HideTagged()
    {
        var tagged = Objects.FindAllWithTag(DisableDuringOutroTag);
        foreach (var o in tagged)
            o.SetActive(false);
        return tagged;
    }

    private static SceneObject? At(SceneObject?[] list, int index) => index >= 0 && index < list.Length ? list[index] : null;

    private static bool IsActive(SceneObject? o) => o.IsAlive() && o.ActiveSelf;

    private static void Deactivate(SceneObject? o)
    {
        if (o.IsAlive())
            o.SetActive(false);
    }
}
