using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The level camera's two framings: the starting board's and, where the extra pole can be bought,
/// the wider board's. The first purchase lays the poles out anew at once, and the camera takes
/// the wider framing in the same frame, so each board fills the frame as it stands.
/// </summary>
public sealed class BoardCamera : Component
{
    [ThreadStatic] public static BoardCamera? instance;

    public LevelCamera.Framing Starting;
    public LevelCamera.Framing? Wider;

    protected override void Awake() => instance = this;

    public void Show(LevelCamera.Framing framing)
    {
        Transform.Position = framing.Position;
        Transform.EulerAngles = new Vector3(-framing.Pitch, 0, 0);
    }

    /// <summary>The board now stands in its wider layout.</summary>
    public void ShowWider()
    {
        if (Wider is { } wider) Show(wider);
    }
}
