namespace Platform.Services.Web;

/// <summary>
/// Plain GET requests: the country look-up's web services and the packaged files of the read-only assets location.
/// <para>
/// Contract:
/// <list type="bullet">
/// <item><see cref="Get"/> never blocks the frame and never completes inside the call: the answer is set on the
/// request on the main thread, in the queued-work phase of a later frame, so a routine waiting on it
/// (<c>Wait.For(request)</c>) resumes in that frame's routines phase.</item>
/// <item>http and https addresses go over the network; an absolute file path or a <c>file:</c> address reads that
/// file (read in the call, since it is local and bounded, and answered in the next frame, so a seeded run sees it in
/// the same frame every time).</item>
/// <item>Every request is bounded: a time-out, a largest response, a number of redirects, and hosts on this machine
/// only unless the settings allow others. Breaking a bound, an unreachable host, a refused address or a missing file
/// is a network error whose text says which; an answer with a status of 400 or more is an error status, with its
/// body read (within the bound) as the text.</item>
/// </list>
/// </para>
/// </summary>
public interface IWebRequests
{
    WebFetch Get(string address);
}
