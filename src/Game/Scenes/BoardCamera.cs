using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The level camera's two framings: the starting board's and, where the extra pole can be bought,
/// the wider board's. The first purchase lays the poles out anew at once, and the camera takes
/// the wider framing in the same frame, so each board fills the frame as it stands. Both are
/// framed for the frame's shape: when the window changes shape they are framed anew, so the board
/// fills the space the bars and tools leave in a portrait or a landscape window alike.
/// </summary>
public sealed class BoardCamera : Component
{
    [ThreadStatic] public static BoardCamera? instance;

    public LevelCamera.Framing Starting;
    public LevelCamera.Framing? Wider;
    LevelCamera.Board startingBoard;
    LevelCamera.Board? widerBoard;
    bool showingWider;
    Vector2 framedFor;

    protected override void Awake() => instance = this;

    /// <summary>Frames the boards for the frame as it is now and shows the starting one.</summary>
    public void Frame(LevelCamera.Board starting, LevelCamera.Board? wider)
    {
        startingBoard = starting;
        widerBoard = wider;
        Reframe(Screen.Size);
    }

    public void Show(LevelCamera.Framing framing)
    {
        Transform.Position = framing.Position;
        Transform.EulerAngles = new Vector3(-framing.Pitch, 0, 0);
    }

    /// <summary>The board now stands in its wider layout.</summary>
    public void ShowWider()
    {
        if (Wider is not { } wider) return;
        showingWider = true;
        Show(wider);
    }

    protected override void Update()
    {
        // Only a window of another size costs a new framing; the same size costs a comparison.
        var size = Screen.Size;
        if (size != framedFor && framedFor != Vector2.Zero) Reframe(size);
    }

    void Reframe(Vector2 size)
    {
        framedFor = size;
        var area = LevelCamera.PlayArea.For(size);
        Starting = LevelCamera.Frame(startingBoard, area);
        Wider = widerBoard is { } w ? LevelCamera.Frame(w, area) : null;
        Show(showingWider && Wider is { } shown ? shown : Starting);
    }
}
