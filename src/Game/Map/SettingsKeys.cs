namespace Ringfall.Game;

/// <summary>The key text the level map reads its levels-won counter under.</summary>
public static class SettingsKeys
{
    /// <summary>Integer: the number of levels won (the same key the level screen counts wins in).</summary>
    public static readonly string Level = SavedKeys.Level;
}
