using Vellowick.Engine;

namespace Ui;

// Only what the input manager and the audio read; the menus work completes it.
public class MenuController : Component
{
    /// <summary>Shows the cursor whatever device is in use.</summary>
    public static bool AlwaysShowMouse;

    /// <summary>Raised one second after the main menu scene starts.</summary>
    public static event Action? OnMenuOpened;

    internal static void RaiseMenuOpened() => OnMenuOpened?.Invoke();
}
