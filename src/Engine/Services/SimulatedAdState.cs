namespace Ringfall.Engine;

/// <summary>Where an ad unit of the simulated network stands.</summary>
public enum SimulatedAdState { Idle, Loading, Ready, Failed, Showing }
