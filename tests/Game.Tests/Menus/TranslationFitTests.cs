/*
 * Checks that the menus hold their text in every offered language. The fit tests load a scene and
 * hand TextFit.AssertAllFit a callback, which runs after each language change and before the
 * labels are measured, so world 0 is opened anew in that language. The others compare the offered
 * languages with the enum and with the buttons of the selection panel.
 */
using Vellowick.Engine.Localization;
using Loc = Kestrove.Localization.Localization;
using Language = Kestrove.Localization.Language;

namespace Vellowick.Game.Tests.Menus;

public class TranslationFitTests : MenuTest
{
    [Fact]
    public void Every_language_of_the_language_list_is_offered()
    {
        LoadMainMenu();
        // Both sides are sorted, so order is ignored, while a missing or doubled key still fails.
        Assert.Equal(Enum.GetValues<Language>().Select(Loc.GetLanguageKey).Order(), LocalizationManager.OfferedLanguages.Order());
    }

    [Fact]
    public void Every_text_of_the_main_menu_fits_its_box_in_every_language()
    {
        var parts = LoadMainMenu(firstStart: true);
        TextFit.AssertAllFit((() => parts.Selection.WorldSelect.OpenWorld(0)));
    }

    [Fact]
    public void Every_text_of_the_in_game_menus_fits_its_box_in_every_language()
    {
        var game = LoadGame();
        TextFit.AssertAllFit((() => game.WorldSelect.OpenWorld(0)));
    }

    [Fact]
    public void The_language_selection_shows_every_language_inside_the_screen()
    {
        var parts = LoadMainMenu(firstStart: true);
        var screen = Vellowick.Engine.UI.Canvas.ScreenPixelRect;
        var panel = Vellowick.Engine.UI.LayoutRect.Of(parts.LanguagePanel).Rect;
        Assert.True(panel.Y >= screen.Y && panel.YMax <= screen.YMax, $"{panel} leaves {screen}");
        var buttons = parts.LanguagePanel.GetComponentsInChildren<Vellowick.Engine.UI.Button>(includeInactive: true);
        // Order counts here, unlike in the enum test.
        Assert.Equal(LocalizationManager.OfferedLanguages, buttons.Select(b => b.SceneObject.Name));
    }
}
