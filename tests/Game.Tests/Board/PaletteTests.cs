namespace Vellowick.Game.Tests.BoardTests;

public class PaletteTests
{
    [Theory]
    [InlineData(0, "Jungle")]
    [InlineData(1, "Ice")]
    [InlineData(2, "Desert")]
    [InlineData(3, "Jungle")]
    [InlineData(5, "Desert")]
    [InlineData(-1, "Desert")]
    public void A_world_s_tiles_and_its_backdrop_take_the_same_palette(int world, string name)
    {
        Assert.Equal(name, WorldPalette.For(world).Name);
        Assert.Same(WorldPalette.For(world), WorldColours.For(world).Palette);
    }
}
