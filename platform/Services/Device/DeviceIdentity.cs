namespace Platform.Services.Device;

/// <summary>
/// The ids the services see for this install, all derived from the install id so they stay the same across runs:
/// the advertising id the device would share, and the device id the attribution service gives it.
/// </summary>
public sealed class DeviceIdentity(string installId)
{
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    public string InstallId { get; } = installId;

    public string AdvertisingId { get; } = new Guid(StableHash.Bytes("advertising-id:" + installId).AsSpan(0, 16)).ToString("D");

    public string DeviceId { get; } = Convert.ToHexStringLower(StableHash.Bytes("device-id:" + installId).AsSpan(0, 16));
}
