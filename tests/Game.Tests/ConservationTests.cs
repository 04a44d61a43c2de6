/*
 * Plays three small levels with random taps, undos, extra poles and restarts, and checks the board
 * after every frame, in the middle of flights too. The seed fixes the sequence of actions and the
 * frame rate varies how far rings travel between them.
 */
using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class ConservationTests
{
    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 30)]
    [InlineData(3, 120)]
    public void RandomTapsNeverLoseOrDuplicateARing(int seed, int fps)
    {
        var levels = new[]
        {
            Board.Level(["RGBR", "GBRG", "BRGB", "....", "...."]),
            Board.Level(["RGYB", "YBRG", "GRBY", "BYGR", "....", "...."], hidden: true),
            Board.Level(["RG", "GR", "..", "R.", "G."], colours: 0),
        };
        var random = new Random(seed);
        int frames = 0;
        using var capture = Log.Capture();
        foreach (var level in levels)
        {
            // Copies the level with ExtraPole switched on, so the extra-pole button has something
            // to act on.
            var board = new Board(new LevelDefinition
            {
                NumberOfColor = level.NumberOfColor,
                Poles = level.Poles,
                hiidenRings = level.hiidenRings,
                ExtraPole = true,
            }, fps);
            // Enough that paid tools do not run out: even 400 undos at 200 coins come to 80,000.
            Prefs.SetInt("coin_value", 1_000_000);
            for (int tap = 0; tap < 400; tap++)
            {
                // Of 100 rolls, 8 undo, 2 ask for the extra pole, 1 restarts and 89 tap a pole.
                int roll = random.Next(100);
                var manager = LevelManager.instance!;
                if (roll < 8) manager.reverseButton();
                else if (roll < 10) manager.buttonNewPOle();
                else if (roll < 11) LevelManager.Restart();
                else
                {
                    var poles = board.Poles.Where(p => p.GameObject.ActiveInHierarchy && p.PoleCollider!.Enabled).ToList();
                    if (poles.Count > 0) board.Loop.SendTap(poles[random.Next(poles.Count)].GameObject);
                }
                // A wait of 0 sends the next action with no frame between.
                int wait = random.Next(0, 40);
                for (int f = 0; f < wait; f++)
                {
                    board.Loop.Step(board.Dt);
                    frames++;
                    board.AssertConsistent();
                }
            }
        }
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
        Assert.True(frames > 1000);
    }
}
