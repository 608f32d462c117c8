using Controllers;
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using Loc = Kestrove.Localization.Localization;
using UiEventSystem = Vellowick.Engine.UI.EventSystem;

namespace Ui;

/// <summary>
/// The world and level selection: fills a world's level list (best step counts against the minimum, locked
/// levels, the level played last preselected), keeps the focused entry scrolled into view, and starts a chosen
/// level — by loading "Game" from the main menu, or through the level flow inside "Game".
/// </summary>
public class WorldSelect : Component
{
    public const string LevelTerm = "Level";
    public const string StepsTerm = "Steps";

    internal SceneObject? _levelSelectionPanel;
    internal SceneObject? levelSelectionHolder;
    internal SceneObject? levelSelctionEntry;
    internal RuntimeWorldLevels? worldLevels;
    internal ScrollView? _scrollView;

    // Authored extras: the list's title shows the world's name, and the back button closes the keyboard loop.
    internal LocalizedLabel? _levelListTitle;
    internal Selectable? _backButton;

    private HashSet<SceneObject> _levelSelectEntries;
    private bool _skipNextScroll;
    private bool _listening;

    public WorldSelect() => _levelSelectEntries = [];

    /// <summary>The entries made by the last fill.</summary>
    internal IReadOnlyCollection<SceneObject> Entries => _levelSelectEntries;

    /// <summary>A world's level list (world 0 or more), or the world selection (negative).</summary>
    public void OpenWorld(int world)
    {
        if (world >= 0 && (worldLevels is null || world >= worldLevels.WorldCount))
        {
            Log.Warning($"WorldSelect: there is no world {world}.");
            return;
        }
        if (world >= 0)
        {
            // The state change first, so the preselected entry keeps the focus the change would give the panel.
            MenuController.Instance.ChangeState(MenuController.UiState.LevelSelect, addBack: true);
            FillLevelList(world);
        }
        else
        {
            MenuController.Instance.ChangeState(MenuController.UiState.WorldSelect, addBack: true);
        }
    }

    public void LoadLevel(int world, int level)
    {
        if (Scenes.ActiveName == SceneLoadHelper.MainMenuSceneName)
        {
            GameLevelController.StartLevel = (world, level);
            Scenes.Load(SceneLoadHelper.GameSceneName);
            return;
        }
        // On the level controller: the change hides this panel, which would end a routine of this component.
        var controller = GameLevelController.Instance;
        controller.StartRoutine(controller.GoToBoard(world, level, instant: true));
    }

    // ------------------------------------------------------------------ the list

    internal void FillLevelList(int world)
    {
        if (!levelSelectionHolder.IsAlive() || !levelSelctionEntry.IsAlive() || worldLevels is null)
        {
            Log.Warning("WorldSelect: the level list is not set up.");
            return;
        }
        if (world >= worldLevels.WorldCount)
        {
            Log.Warning($"WorldSelect: there is no world {world}.");
            return;
        }
        var holder = levelSelectionHolder.Transform;
        foreach (var child in holder.Children.ToArray())
            Objects.Destroy(child.SceneObject);
        _levelSelectEntries.Clear();

        var info = worldLevels[world];
        if (_levelListTitle.IsAlive())
            _levelListTitle.Term = info.WorldLocalizationKey;
        var (lastWorld, lastLevel) = SaveHolder.LastPlayed;
        var preselected = lastWorld == world ? lastLevel : 0;
        var levelText = Loc.Localize(LevelTerm);
        var stepsText = Loc.Localize(StepsTerm);

        var buttons = new List<Button>();
        Button? preselectedButton = null;
        for (var n = 0; n < info.LevelCount; n++)
        {
            var entry = Objects.Instantiate(levelSelctionEntry, holder);
            entry.Name = $"Level {n + 1}";
            _levelSelectEntries.Add(entry);
            var texts = entry.GetComponentsInChildren<Label>(includeInactive: true);
            if (texts.Count > 0)
                texts[0].SetFormat("{0} {1}", levelText, n + 1);
            if (texts.Count > 1)
                texts[1].Text = StepsText(stepsText, SaveHolder.GetBestScore(world, n), n < info.MinStepsPerLevel.Length ? info.MinStepsPerLevel[n] : 0);
            var button = entry.GetComponent<Button>();
            if (button is null)
                continue;
            var level = n;
            entry.GetComponent<LockedMark>()?.Show(world, n);
            button.OnClick.AddListener(() => LoadLevel(world, level));
            button.Interactable = SaveHolder.IsLevelUnlocked(world, n);
            buttons.Add(button);
            if (n == preselected)
            {
                preselectedButton = button;
                MenuController.SetFirstAndCurrentSelected(entry);
            }
        }
        LinkNavigation(buttons, preselectedButton);
    }

    /// <summary>The step text of an entry: "-" unplayed, else the best count (yellow at the minimum, red below it) over the minimum.</summary>
    internal static string StepsText(string stepsTerm, int best, int minimum)
    {
        if (best == SaveHolder.MaxSteps)
            return "-";
        var shown = best == minimum ? $"<color=yellow>{best}</color>"
            : best < minimum ? $"<color=red>{best}</color>"
            : best.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1} / {2}", stepsTerm, shown, minimum);
    }

    // Up and down walk the unlocked entries in order (entries scrolled out of sight would confuse the
    // nearest-control search); the ends lead to the back button, which leads back into the list.
    private void LinkNavigation(List<Button> buttons, Button? preselected)
    {
        var open = buttons.Where(b => b.Interactable).ToList();
        var back = _backButton.IsAlive() ? _backButton : null;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.Navigation = NavigationMode.Explicit;
            b.SelectOnLeft = null;
            b.SelectOnRight = null;
            // Also from a locked entry that holds the focus (a preselected one), the nearest unlocked ones.
            b.SelectOnUp = buttons.Take(i).LastOrDefault(x => x.Interactable) ?? back;
            b.SelectOnDown = buttons.Skip(i + 1).FirstOrDefault(x => x.Interactable) ?? back;
        }
        if (back is not null)
        {
            back.Navigation = NavigationMode.Explicit;
            var into = preselected is not null && preselected.Interactable ? preselected : open.FirstOrDefault();
            back.SelectOnUp = open.Count > 0 ? open[^1] : null;
            back.SelectOnDown = into;
        }
    }

    // ------------------------------------------------------------------ scrolling

    protected override void OnCreated()
    {
        if (_scrollView.IsAlive())
        {
            _scrollView.OnValueChanged.AddListener(OnScrolled);
            _listening = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening && _scrollView.IsAlive())
            _scrollView.OnValueChanged.RemoveListener(OnScrolled);
        _listening = false;
    }

    protected override void OnUpdate() => KeepSelectionInView();

    private SceneObject? SelectedEntry()
    {
        var selected = UiEventSystem.Current?.CurrentSelected;
        return selected is not null && _levelSelectEntries.Contains(selected) ? selected : null;
    }

    internal void KeepSelectionInView()
    {
        if (!_levelSelectionPanel.IsAlive() || !_levelSelectionPanel.ActiveInHierarchy || !_scrollView.IsAlive())
            return;
        if (SelectedEntry() is not { } entry || !_scrollView.Content.IsAlive())
            return;
        var content = _scrollView.Content;
        content.GetComponent<VerticalLayout>()?.RebuildIfChanged();
        var viewport = _scrollView.ViewportHeight;
        var contentHeight = _scrollView.ContentHeight;
        if (viewport >= contentHeight)
            return;
        var scale = content.Scale;
        var rect = LayoutRect.Of(entry).Rect;
        var top = (rect.Y - content.Rect.Y) / scale;
        var bottom = top + rect.Height / scale;
        var range = contentHeight - viewport;
        var offset = range * (1f - _scrollView.VerticalNormalizedPosition);
        float a;
        if (top < offset)
            a = top;
        else if (bottom > offset + viewport)
            a = bottom - viewport;
        else
            return;
        var position = Math.Clamp(1f - a / range, 0f, 1f);
        if (position == _scrollView.VerticalNormalizedPosition)
            return;
        // Only a scroll that will happen is marked, so the next scroll by the player is not swallowed.
        _skipNextScroll = true;
        _scrollView.VerticalNormalizedPosition = position;
    }

    private void OnScrolled(float value)
    {
        if (_skipNextScroll)
        {
            _skipNextScroll = false;
            return;
        }
        // A scroll by wheel or drag moves the focus off the list onto the scroll bar.
        if (SelectedEntry() is not null && _scrollView.IsAlive() && _scrollView.VerticalScrollbar.IsAlive())
            UiEventSystem.Current?.SetSelected(_scrollView.VerticalScrollbar.SceneObject);
    }
}
