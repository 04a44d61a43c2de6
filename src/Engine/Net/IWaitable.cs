namespace Ringfall.Engine;

/// <summary>Something a timed routine can wait on: the routine resumes on the first frame this turns false.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}
