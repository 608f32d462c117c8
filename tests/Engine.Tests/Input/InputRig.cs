using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

/// <summary>Scripted devices, the test map (or another) and player 0, stepped at the fixed frame time.</summary>
internal sealed class InputRig
{
    public const float FrameTime = 1f / 64f;

    public InputRig(InputMap? map = null)
    {
        Mapper = new InputMapper(Devices, map ?? TestInputMap.Create());
        Player = Mapper.GetPlayer(0)!;
    }

    public HeadlessInputDevices Devices { get; } = new();
    public InputMapper Mapper { get; }
    public Player Player { get; }

    public InputRig Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Mapper.Update(FrameTime);
        return this;
    }
}
