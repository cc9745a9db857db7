using Platform.Services.Device;

namespace Platform.Services.RemoteConfig;

/// <summary>
/// Which A/B group a device is in: a stable hash of its install id picks a point on the groups' weights laid end to
/// end. The same install id lands in the same group as long as the groups and weights stay as they are.
/// </summary>
public static class GroupAssignment
{
    public static ServerGroup Pick(IReadOnlyList<ServerGroup> groups, string installId)
    {
        ArgumentNullException.ThrowIfNull(groups);
        double total = groups.Sum(g => g.Weight);
        double point = StableHash.Fraction("ab-group:" + installId) * total;
        double end = 0;
        foreach (ServerGroup g in groups)
        {
            end += g.Weight;
            if (g.Weight > 0 && point < end)
            {
                return g;
            }
        }

        // Rounding can leave the point on the very end: it belongs to the last group that has a share.
        return groups.Last(g => g.Weight > 0);
    }
}
