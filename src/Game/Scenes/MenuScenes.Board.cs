using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

// The menu's picture of the game: a small board of the levels' own poles and rings under the title.
public static partial class MenuScenes
{
    /// <summary>Each pole's rings, bottom first: one pole sorted, three still mixed, and one ring lifted over the second.</summary>
    static readonly ColourEnum[][] BoardRings =
    {
        [ColourEnum.Blue, ColourEnum.Blue, ColourEnum.Blue, ColourEnum.Blue],
        [ColourEnum.Red, ColourEnum.Yellow, ColourEnum.Red],
        [ColourEnum.Yellow, ColourEnum.Green, ColourEnum.Yellow, ColourEnum.Red],
        [ColourEnum.Green, ColourEnum.Red, ColourEnum.Green],
    };
    static readonly ColourEnum LiftedRing = ColourEnum.Green;
    const int BoardSlots = 4, BoardSegments = 12;
    const float BoardPitch = 22f, BoardDistance = 21f;
    /// <summary>How far above the frame's middle the board stands, in world units: it fills the space between the title and the play button.</summary>
    const float BoardRaise = 0.08f;

    /// <summary>
    /// The camera and the board it looks at. The board holds still: a frame whose picture does not
    /// change is not drawn, so the menu at rest costs nothing for it.
    /// </summary>
    static void MenuBoard()
    {
        var board = new GameObject("MenuBoard");
        var feet = BoardLayout.Place(BoardRings.Length, BoardSlots);
        for (int p = 0; p < BoardRings.Length; p++)
            LevelSceneBuilder.StillPole(board.Transform, "MenuPole" + (p + 1), feet[p], BoardSlots, BoardRings[p], BoardSegments);
        // A ring held over the second pole, where a tap lifts it.
        float top = LevelSceneBuilder.StickHeight(BoardSlots) + LevelCamera.Headroom * 0.5f;
        var lifted = LevelSceneBuilder.StillPole(board.Transform, "MenuLifted", feet[1] + new Vector3(0, top, 0), 0, [LiftedRing], BoardSegments);
        lifted.Transform.Find("Stick")!.GameObject.SetActive(false);
        lifted.Transform.Find("Base")!.GameObject.SetActive(false);

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box(new Vector3(120f, 0.2f, 120f));
        renderer.SharedMaterial = LevelSceneBuilder.FloorMaterial;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = LevelCamera.FieldOfView;
        cam.Background = RingPalette.Sky;
        float pitch = BoardPitch * MathF.PI / 180f;
        var middle = new Vector3(0, LevelSceneBuilder.StickHeight(BoardSlots) * 0.5f, 0);
        var up = new Vector3(0, MathF.Cos(pitch), -MathF.Sin(pitch));
        var aim = middle - up * BoardRaise;
        cam.Transform.Position = aim + new Vector3(0, MathF.Sin(pitch), MathF.Cos(pitch)) * BoardDistance;
        cam.Transform.EulerAngles = new Vector3(-BoardPitch, 0, 0);
    }
}
