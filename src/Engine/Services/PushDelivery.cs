namespace Ringfall.Engine;

/// <summary>Lets the push service deliver its callbacks on the main thread, once a frame.</summary>
public sealed class PushDelivery : Component
{
    protected internal override void Update() => Push.Service.Pump(Time.UnscaledNow);
}
