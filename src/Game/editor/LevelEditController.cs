using System.Collections;
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace LevelEdit;

/// <summary>
/// The editor scene's driver. When it starts it makes a fresh <see cref="LevelEditor"/> over a cleared tile map and,
/// at the end of that frame, hides the game root. Each frame: P swaps the editor root and the game root; while the
/// editor shows, the left button places the current tile on the hovered cell, Z undoes (Shift+Z, R and Y redo),
/// the digit keys choose a tile, and the lines follow the mouse. The panel shows the current tile's name and the
/// level's text form. It lives outside both roots, so it keeps running whichever shows.
/// </summary>
public sealed class LevelEditController : Component
{
    public Camera? mainCamera;

    /// <summary>Kept for the scene's wiring; the editor builds no board.</summary>
    public Controllers.Board? board;

    public SceneObject? editorParent;
    public SceneObject? gameParent;
    public ComponentContainer? components;
    public LevelEditor? levelEditor;
    public Vector3Int previouslyHoveredTile;

    /// <summary>Every palette tile in declaration order; the digit keys choose the first ten.</summary>
    public readonly Tile[] Tiles = Enum.GetValues<Tile>();

    private bool _warned;

    protected override void OnFirstRun() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        ClearLevel();
        yield return Wait.EndOfFrame;
        if (gameParent.IsAlive())
            gameParent.SetActive(false);
    }

    /// <summary>Starts over: a new editor with empty history over a cleared tile map.</summary>
    public void ClearLevel()
    {
        if (!Ready())
            return;
        components!.Tilemap!.ClearAllTiles();
        levelEditor = new LevelEditor(components);
    }

    private bool Ready()
    {
        if (components.IsAlive() && components.Tilemap.IsAlive() && mainCamera.IsAlive() && editorParent.IsAlive())
            return true;
        if (!_warned)
            Log.Error("LevelEditController: the camera, the editor root, the component container or its tile map is not set; the editor does nothing.");
        _warned = true;
        return false;
    }

    protected override void OnUpdate()
    {
        if (InputMapping.GetPlayer(0) is not { } player || !Ready())
            return;
        var keys = player.Keyboard;
        if (keys.GetKeyDown(Key.P))
            SwapRoots();
        if (!editorParent!.ActiveSelf || levelEditor is not { } editor)
            return;

        var hovered = HoveredCell(player.Mouse.ScreenPosition);
        var refresh = hovered != previouslyHoveredTile;
        if (player.Mouse.GetButtonDown(MouseButton.Left))
        {
            editor.PlaceTile(hovered);
            refresh = true;
        }
        if (keys.GetKeyDown(Key.Z))
        {
            if (keys.GetKey(Key.LeftShift) || keys.GetKey(Key.RightShift))
                editor.Redo();
            else
                editor.Undo();
            refresh = true;
        }
        if (keys.GetKeyDown(Key.R) || keys.GetKeyDown(Key.Y))
        {
            editor.Redo();
            refresh = true;
        }
        for (var digit = 0; digit <= 9; digit++)
        {
            if (!keys.GetKeyDown(Key.Alpha0 + digit))
                continue;
            editor.SelectTile(Tiles[digit]);
            refresh = true;
        }
        if (refresh)
        {
            previouslyHoveredTile = hovered;
            editor.HoverTile(hovered);
        }
    }

    private void SwapRoots()
    {
        if (editorParent!.ActiveSelf)
        {
            editorParent.SetActive(false);
            if (gameParent.IsAlive())
                gameParent.SetActive(true);
            Log.Info("Testing of boards has been disabled");
            return;
        }
        editorParent.SetActive(true);
        if (gameParent.IsAlive())
            gameParent.SetActive(false);
    }

    /// <summary>The cell under the mouse, on the tile map's plane.</summary>
    private Vector3Int HoveredCell(Vector2 mouse)
    {
        var map = components!.Tilemap!;
        var camera = mainCamera!;
        var depth = camera.WorldToView(map.Transform.Position).Z;
        var cell = map.WorldToCell(camera.ScreenToWorldPoint(new Vector3(mouse, depth)));
        // The point lies on the map's plane, where rounding may leave it a hair in front of its first layer.
        return cell with { Z = 0 };
    }

    protected override void OnGui()
    {
        if (levelEditor is not { } editor)
            return;
        GuiLayout.BeginArea(new Rect(100, 100, Screen.Width - 100, Screen.Height - 100));
        GuiLayout.Label(editor.CurrentTile.ToString());
        // Shown to read and copy; what is typed there is not kept.
        GuiLayout.TextField(editor.LevelString);
        GuiLayout.EndArea();
    }
}
