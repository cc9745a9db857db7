namespace Platform.Physics;

/// <summary>
/// Implemented by components that want to hear about trigger overlaps of a collider on their own object. Every
/// enabled component on the object that implements it is told, in component order.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary>An overlap between this object's collider and <paramref name="other"/> began in the last physics step.</summary>
    void OnTriggerEntered(Collider other);

    /// <summary>
    /// An overlap ended while both colliders stayed enabled, active and alive. Disabling, deactivating or destroying
    /// either collider ends the overlap silently instead.
    /// </summary>
    void OnTriggerLeft(Collider other);
}
