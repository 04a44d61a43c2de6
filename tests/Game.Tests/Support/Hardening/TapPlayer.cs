using Ringfall.Engine;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>Plays the level on screen to its win, one solving move at a time, each tap waiting for the board to settle.</summary>
internal static class TapPlayer
{
    /// <summary>True once the won screen shows; false when no win came within the frame cap.</summary>
    public static bool Win(GameRig rig, int maxFrames = 20_000)
    {
        var loop = rig.Loop;
        for (int frames = 0; frames < maxFrames; frames++)
        {
            var gm = GameManager.instance;
            if (!CurrentLoop.Holds(gm)) return false;
            if (gm!.WinningCanvas is { ActiveSelf: true }) return true;
            if (!Busy(gm) && gm.NumberOfColorCompleted < gm.NumberOfColor && MonkeyEyes.NextSolvingMove() is { } move)
            {
                loop.SendTap(move.From.GameObject);
                rig.Step(1f / 60f);
                loop.SendTap(move.To.GameObject);
            }
            rig.Step(1f / 60f);
        }
        return false;
    }

    static bool Busy(GameManager gm) =>
        gm.Upward || MonkeyEyes.Poles().Any(p => p.Busy);
}
