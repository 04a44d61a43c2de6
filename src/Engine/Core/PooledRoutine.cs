using System.Collections;

namespace Ringfall.Engine;

/// <summary>
/// A timed routine written out as a small state machine and reused: a compiler-made iterator is a
/// new object every time it is started, and a flight starts one per segment, many times a second.
/// The scheduler disposes a routine once it has ended or been stopped, which hands it back here.
/// </summary>
public abstract class PooledRoutine<T> : IEnumerator<Wait> where T : PooledRoutine<T>, new()
{
    // One engine loop runs per thread, and so does every routine it resumes.
    [ThreadStatic] static Stack<T>? pool;

    bool rented;

    /// <summary>A fresh or reused instance; the caller fills its arguments before it is started.</summary>
    protected static T Rent()
    {
        var free = pool ??= new Stack<T>();
        var routine = free.Count > 0 ? free.Pop() : new T();
        routine.rented = true;
        routine.Current = default;
        return routine;
    }

    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException("A routine runs once.");

    public void Dispose()
    {
        if (!rented) return;
        rented = false;
        Current = default;
        Release();
        (pool ??= new Stack<T>()).Push((T)this);
        GC.SuppressFinalize(this);
    }

    /// <summary>Drops the references of the finished run so the pool keeps nothing of a scene alive.</summary>
    protected abstract void Release();
}
