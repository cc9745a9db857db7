namespace Platform.Services.Country;

/// <summary>
/// Where the country look-up's seven IP-to-country services live, in the order the look-up asks them.
/// <para>
/// Contract: <see cref="Hosts"/> has one entry per service, first service first; each is an absolute http or https
/// address without a trailing slash, to which the look-up appends its service's path ("/json/" and so on). In the
/// shipped configuration every host is the local country server on the loopback address, playing the answers set in
/// content/services/country.json; the list never changes during a run.
/// </para>
/// </summary>
public interface ICountryServices
{
    IReadOnlyList<string> Hosts { get; }
}
