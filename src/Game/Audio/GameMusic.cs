using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The quiet music under every screen: one looping source kept for the whole run, so it runs on
/// through scene loads instead of starting over. Sound switched off holds all audio, the music too.
/// </summary>
public sealed class GameMusic : Component
{
    [ThreadStatic] public static GameMusic? instance;

    AudioSource? source;

    protected override void Awake()
    {
        if (!CurrentLoop.KeepFirst(ref instance, this, wholeObject: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = GameSounds.Instance.Music;
        source.Loop = true;
    }

    protected override void Start()
    {
        if (source.IsLive()) source.Play();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The music's source, for whoever needs to know it plays.</summary>
    public AudioSource? Source => source;
}
