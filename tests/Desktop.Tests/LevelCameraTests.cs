using Ringfall.Game;

namespace Ringfall.Desktop.Tests;

public class LevelCameraTests
{
    // About a ring's half width on screen, so a pole's rings fit where its centre line does; and
    // vertically clear of the bar at the top and the row of buttons at the bottom.
    const float Side = 40f, Above = 100f, Below = 140f;

    [Fact]
    public void Every_level_shows_its_whole_board_before_and_after_the_extra_pole_is_bought()
    {
        int levels = ShippedLevels.Count();
        Assert.True(levels > 0);
        var problems = new List<string>();
        for (int level = 1; level <= levels; level++)
        {
            Assert.True(LevelFile.TryLoad(ShippedLevels.PathOf(level), out var def, out var error), error);
            foreach (bool bought in def.ExtraPole ? new[] { false, true } : new[] { false })
            {
                string when = $"level {level}{(bought ? " with the extra pole" : "")}";
                var poles = BoardPlaces.Of(level, bought);
                foreach (var pole in poles)
                    foreach (var (end, at) in new[] { ("foot", pole.Foot), ("top", pole.Top) })
                        if (at.X < Side || at.X > 540f - Side || at.Y < Above || at.Y > 960f - Below)
                            problems.Add($"{when}: {pole.Name}'s {end} at {at}");

                // In two rows the back row's rings show above the front row's tops.
                float frontFoot = poles.Max(p => p.Foot.Y);
                var front = poles.Where(p => p.Foot.Y > frontFoot - 5f).ToList();
                var back = poles.Except(front).ToList();
                if (back.Count > 0 && back.Max(p => p.Foot.Y) > front.Min(p => p.Top.Y) + 20f)
                    problems.Add($"{when}: the back row's feet stand {back.Max(p => p.Foot.Y) - front.Min(p => p.Top.Y):F0} px below the front row's tops");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
