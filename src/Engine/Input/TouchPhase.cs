/*
 * Tells how a finger changed between two frames, as InputState.Latch derives it.
 */
namespace Ringfall.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
