namespace Ringfall.Game;

/// <summary>The board as it stands, in the terms the solver reads: each pole in play with its room and its rings.</summary>
public static class BoardSnapshot
{
    /// <summary>The shown poles of the board, in board order (the extra pole last, once bought).</summary>
    public static void PolesInPlay(List<PoleScript> into)
    {
        into.Clear();
        var board = Engine.GameObject.Find("Board");
        if (board == null) return;
        foreach (var child in board.Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<PoleScript>() is { } pole) into.Add(pole);
    }

    /// <summary>Every pole of the board, shown or not, in board order.</summary>
    public static void AllPoles(List<PoleScript> into)
    {
        into.Clear();
        var board = Engine.GameObject.Find("Board");
        if (board == null) return;
        foreach (var child in board.Transform.Children)
            if (child.GameObject.GetComponent<PoleScript>() is { } pole) into.Add(pole);
    }

    public static LevelDefinition Of(GameManager coordinator, IReadOnlyList<PoleScript> poles) => new()
    {
        Name = "current board",
        NumberOfColor = coordinator.NumberOfColor,
        NumberOfChildInPole = coordinator.NumberOfChildInPole,
        Poles = poles.Select(p => new PoleDefinition { Slots = p.PoleCount, Rings = p.Rings.Select(r => r.Colour).ToList() }).ToList(),
    };

    /// <summary>True when both describe the same rings on the same poles.</summary>
    public static bool Same(LevelDefinition a, LevelDefinition b) =>
        a.Poles.Count == b.Poles.Count
        && a.Poles.Zip(b.Poles).All(p => p.First.Slots == p.Second.Slots && p.First.Rings.SequenceEqual(p.Second.Rings));
}
