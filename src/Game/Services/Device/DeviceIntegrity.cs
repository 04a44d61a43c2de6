namespace Ringfall.Game;

/// <summary>One answer of the device-integrity check per report field, in the report's order.</summary>
public readonly record struct DeviceIntegrity(
    bool PackagesFound,
    bool FilesFound,
    bool BinariesFound,
    bool DangerousPropsFound,
    bool ReadWritePathsFound,
    bool TestKeysFound,
    bool CommandsFound)
{
    /// <summary>
    /// The overall verdict. A debug build alone does not count: the maker's own machines run one
    /// every day, and it says nothing about a player tampering with the game.
    /// </summary>
    public bool IsRooted => PackagesFound || FilesFound || BinariesFound || DangerousPropsFound || ReadWritePathsFound || CommandsFound;
}
