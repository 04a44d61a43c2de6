namespace Ringfall.Engine;

/// <summary>What the host should do with a source's sounds.</summary>
public enum AudioEventKind
{
    /// <summary>(Re)start the source's main sound from the beginning.</summary>
    Play,
    /// <summary>Start an extra overlapping sound on the source; it runs to its end by itself.</summary>
    PlayOneShot,
    /// <summary>Stop every sound of the source.</summary>
    Stop,
    /// <summary>Hold every sound of the source where it is.</summary>
    Pause,
    /// <summary>Carry on with the sounds held by Pause.</summary>
    Resume,
    /// <summary>The source's volume or pitch changed; apply them to its sounds.</summary>
    Change,
}
