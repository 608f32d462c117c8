/*
 * Keeps buttons, pages and click handlers in three lists matched by index, so a tab's number is
 * its place in the order of adding. A click runs the stored handler, which calls OpenTab with that
 * number. Listeners are attached on creation and detached on destruction.
 */
namespace Vellowick.Engine.UI;

/// <summary>Pages switched by buttons: pressing a tab's button shows its page and hides the others.</summary>
public sealed class TabPages : Component
{
    private List<Button> _buttons = [];
    private List<SceneObject> _pages = [];
    private List<Action> _handlers = [];

    public int Count => _pages.Count;

    /// <summary>The tab last opened; −1 until one is.</summary>
    public int CurrentTab { get; private set; } = -1;

    public Button GetButton(int index) => _buttons[index];

    public SceneObject GetPage(int index) => _pages[index];

    public void AddTab(Button button, SceneObject page)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(page);
        _buttons.Add(button);
        _pages.Add(page);
        _handlers.Add(MakeHandler(_pages.Count - 1));
        // Before creation only the lists are filled; OnCreated then attaches the handlers, so each
        // added tab is hooked up once.
        if (Created)
            button.OnClick.AddListener(_handlers[^1]);
    }

    private Action MakeHandler(int index) => () => OpenTab(index);

    /// <summary>Shows page <paramref name="index"/> and hides every other page.</summary>
    public void OpenTab(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _pages.Count);
        for (var i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].IsAlive())
                _pages[i].SetActive(i == index);
        }
        CurrentTab = index;
    }

    protected override void OnCreated()
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].IsAlive())
                _buttons[i].OnClick.AddListener(_handlers[i]);
        }
    }

    protected override void OnDestroyed()
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            // Removal needs the same delegate that was added, which is why handlers are stored.
            if (_buttons[i].IsAlive())
                _buttons[i].OnClick.RemoveListener(_handlers[i]);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // A handler captures the component that made it, so the copy builds its own; otherwise its
        // clicks would open the original's tabs.
        _handlers = [];
        for (var i = 0; i < _pages.Count; i++)
            _handlers.Add(MakeHandler(i));
    }
}
