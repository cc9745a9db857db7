using Platform.Assets;

namespace VY.Scripts;

/// <summary>The build's number, reported by the remote-config start as a user property; -1 in a new record.</summary>
public sealed class EditorRetrievedData : DataAsset
{
    private int _buildNumber = -1;

    public int BuildNumber => _buildNumber;

    public void SetBuildNumber(int buildNumber) => _buildNumber = buildNumber;
}
