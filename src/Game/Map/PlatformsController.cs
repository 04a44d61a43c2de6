using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>One stretch of the map's trail: its platforms in the order the trail climbs.</summary>
public sealed class PlatformsController : Component
{
    public Platform[] childPlatforms = Array.Empty<Platform>();
}
