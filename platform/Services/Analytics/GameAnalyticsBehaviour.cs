using Platform.Core;

namespace Platform.Services.Analytics;

/// <summary>The design-event client's component; its host object must exist before the client is initialised.</summary>
public sealed class GameAnalyticsBehaviour : Component;
