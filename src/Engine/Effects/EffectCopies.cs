using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Copies of one-shot effects (a landed ring's sparkle), kept and shown again instead of made anew
/// for every ring: copying a template builds a whole object tree. A copy whose burst is over is
/// hidden and waits for the next one; effects that are not one-shot bursts are copied each time as before.
/// </summary>
public sealed class EffectCopies
{
    sealed class Copy
    {
        public readonly GameObject Template;
        public readonly GameObject Object;
        public readonly float Duration;
        public readonly Action Hide;

        public Copy(GameObject template, GameObject copy, float duration)
        {
            Template = template;
            Object = copy;
            Duration = duration;
            Hide = () => Object.SetActive(false);
        }
    }

    /// <summary>Copies made when a level starts: enough for the sparkles of two runs landing side by side.</summary>
    public const int Prewarmed = 6;

    readonly List<Copy> copies = new();

    /// <summary>Makes hidden copies of a one-shot burst up front, so the level's first landings copy nothing.</summary>
    public void Prewarm(GameObject template, int count)
    {
        if (template.GetComponent<Burst>() is not { DestroyWhenDone: true }) return;
        int have = 0;
        foreach (var c in copies)
            if (c.Template == template && !c.Object.IsDestroyed) have++;
        for (; have < count; have++)
        {
            var made = Instantiation.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            made.SetActive(false);
            copies.Add(Keep(template, made));
        }
    }

    /// <summary>Shows a copy of the template at a place; <paramref name="owner"/> times its hiding.</summary>
    public void Show(Component owner, GameObject template, Vector3 position, Quaternion rotation)
    {
        for (int i = 0; i < copies.Count; i++)
        {
            var c = copies[i];
            if (c.Template != template || c.Object.IsDestroyed || c.Object.ActiveSelf) continue;
            c.Object.Transform.SetPositionAndRotation(position, rotation);
            c.Object.SetActive(true);
            owner.Invoke(c.Hide, c.Duration);
            return;
        }
        var made = Instantiation.Instantiate(template, position, rotation);
        if (made.GetComponent<Burst>() is not { DestroyWhenDone: true }) return;
        var copy = Keep(template, made);
        copies.Add(copy);
        owner.Invoke(copy.Hide, copy.Duration);
    }

    static Copy Keep(GameObject template, GameObject made)
    {
        var burst = made.GetComponent<Burst>()!;
        // The copy outlives its burst so it can be shown again; hidden meanwhile, it costs nothing.
        burst.DestroyWhenDone = false;
        return new Copy(template, made, burst.Duration);
    }
}
