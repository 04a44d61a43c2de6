namespace Ringfall.Engine;

/// <summary>Which redirects a request follows. One that is not followed ends the request as an error status.</summary>
public enum RedirectPolicy
{
    /// <summary>Only to the same scheme, host and port: whatever the request carries (a token) stays with the server it was meant for.</summary>
    SameOrigin,
    /// <summary>None at all.</summary>
    None,
    /// <summary>Anywhere: only for requests that carry nothing of the player's (a connectivity probe).</summary>
    Any,
}
