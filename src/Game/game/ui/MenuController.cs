using Vellowick.Engine;

namespace Ui;

// Only what the input manager's cursor rule reads; the menus work completes it.
public class MenuController : Component
{
    /// <summary>Shows the cursor whatever device is in use.</summary>
    public static bool AlwaysShowMouse;
}
