namespace Ringfall.Game;

/// <summary>What the device checks may look at; tests hand in a made-up machine.</summary>
public interface IDeviceFacts
{
    bool FileExists(string path);

    /// <summary>The file's text, or null when it cannot be read.</summary>
    string? ReadText(string path);

    string? Variable(string name);

    /// <summary>A program of this name is on the search path.</summary>
    bool OnPath(string program);

    /// <summary>The game runs with root or administrator rights.</summary>
    bool IsPrivileged { get; }

    /// <summary>A debugger or tracer is attached to the game's process.</summary>
    bool IsTraced { get; }

    /// <summary>The game's code is an unoptimised debug build.</summary>
    bool IsDebugBuild { get; }

    /// <summary>Anyone on the machine may write into this folder.</summary>
    bool IsWorldWritable(string path);
}
