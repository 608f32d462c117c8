/*
 * Registers one scene per world, whose callback builds that world's levels under a common root and
 * hands the builders to WorldSetup.
 */
using System.Numerics;
using Controllers;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Menus;

/// <summary>World scenes for the menu tests: every level a two-cell board, laid out as the real world scenes are.</summary>
internal static class MenuWorlds
{
    public static void Register(World world, RuntimeWorldLevels worlds)
    {
        for (var w = 0; w < worlds.WorldCount; w++)
        {
            // The callback runs later than this loop and would see w at its final value,
            // WorldCount; the copy keeps each scene's own number.
            var index = w;
            world.RegisterScene(SceneLoadHelper.GetWorldLevelsSceneName(w), scene =>
            {
                var root = new SceneObject("Levels");
                var builders = new List<LevelBuilder>();
                for (var i = 0; i < worlds[index].LevelCount; i++)
                {
                    var data = LevelFile.Parse($"world = {index}\nsolution = R\n[grid]\n@O", $"menu-test-{index}-{i}.level").Level!;
                    // Levels stand side by side along x, 14 units apart: 0, 14, 28 and so on.
                    builders.Add(LevelContent.Build(data, root.Transform, new Vector3(i * 14f, 0f, 0f)));
                }
                WorldSetup.AddTo(scene, index, builders, new SceneObject("Setup"));
            });
        }
    }
}
