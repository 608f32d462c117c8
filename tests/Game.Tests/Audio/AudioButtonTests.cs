/*
 * Looks up editor actions on the audio players and subsystems by reflection and checks the button
 * attribute each one carries. Methods are named as strings, so renaming one breaks its case at run
 * time and not at compile time.
 */
using System.Reflection;
using Kestrove.Audio;
using Quorrin.DrusselEdit;

namespace Vellowick.Game.Tests.Audio;

/// <summary>The audio players' and subsystems' editor actions carry a button without a text.</summary>
public class AudioButtonTests
{
    /// <summary>
    /// NonPublic is included so that an action need not be public to be found.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Theory]
    [InlineData(typeof(AbstractAudioPlayer), "Play")]
    [InlineData(typeof(AbstractAudioPlayer), "UnPause")]
    [InlineData(typeof(AbstractAudioPlayer), "Pause")]
    [InlineData(typeof(AbstractAudioPlayer), "Stop")]
    [InlineData(typeof(BgaSubSystem), "Play")]
    [InlineData(typeof(BgaSubSystem), "StopAllImmediately")]
    [InlineData(typeof(BgaSubSystem), "FadeStopAll")]
    [InlineData(typeof(BgmSubSystem), "Play")]
    [InlineData(typeof(BgmSubSystem), "StopAllImmediately")]
    [InlineData(typeof(BgmSubSystem), "FadeStopAll")]
    [InlineData(typeof(SfxSubSystem), "Play")]
    [InlineData(typeof(UiSfxSubSystem), "Play")]
    public void Editor_actions_are_buttons(Type type, string method)
    {
        // Filtering by the attribute as well as the name lets unmarked overloads exist; Single
        // then fails on none or on two marked ones.
        var marked = type.GetMethods(Instance).Where(m => m.Name == method && m.GetCustomAttribute<ButtonAttribute>(inherit: true) is not null).ToList();
        var button = Assert.Single(marked).GetCustomAttribute<ButtonAttribute>(inherit: true)!;
        Assert.Equal(string.Empty, button.Text);
    }
}
