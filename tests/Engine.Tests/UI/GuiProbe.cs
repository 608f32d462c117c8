namespace Vellowick.Engine.Tests.UI;

/// <summary>A component whose GUI hook runs whatever the test gives it.</summary>
public sealed class GuiProbe : Component
{
    public Action? Draw;

    protected override void OnGui() => Draw?.Invoke();
}
