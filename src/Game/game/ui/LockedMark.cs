using SaveManager;
using Vellowick.Engine;

namespace Ui;

/// <summary>
/// A padlock in place of what a world or level shows once it is open (step counts, the trophy): refreshed each
/// time it is shown, and by whoever points it at another level.
/// </summary>
public sealed class LockedMark : Component
{
    internal int _world;
    internal int _level;
    internal SceneObject? _lock;
    internal List<SceneObject> _openOnly = [];

    public bool Locked => !SaveHolder.IsLevelUnlocked(_world, _level);

    public void Show(int world, int level)
    {
        _world = world;
        _level = level;
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    private void Refresh()
    {
        var locked = Locked;
        if (_lock.IsAlive())
            _lock.SetActive(locked);
        foreach (var o in _openOnly)
        {
            if (o.IsAlive())
                o.SetActive(!locked);
        }
    }
}
