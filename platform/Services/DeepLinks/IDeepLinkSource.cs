namespace Platform.Services.DeepLinks;

/// <summary>
/// The address that opened the app, and the addresses that reach it while it runs.
/// <para>
/// Contract: <see cref="LaunchAddress"/> is the address the app was started with (on the desktop the
/// <c>--deep-link</c> option), empty when none, and does not change. <see cref="Activated"/> is raised on the main
/// thread, in the queued-work phase of a later frame, for each address that opens the running app; listeners are
/// read when it is raised, so one may remove itself inside.
/// </para>
/// </summary>
public interface IDeepLinkSource
{
    string LaunchAddress { get; }

    event Action<string>? Activated;
}
