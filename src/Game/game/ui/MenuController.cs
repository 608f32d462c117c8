namespace Ui;

// Only the event the audio listens to; the menus work completes the controller.
public sealed class MenuController : Vellowick.Engine.Component
{
    /// <summary>Raised one second after the main menu scene starts.</summary>
    public static event Action? OnMenuOpened;

    internal static void RaiseMenuOpened() => OnMenuOpened?.Invoke();
}
