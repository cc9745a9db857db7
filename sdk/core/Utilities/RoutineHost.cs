using Platform.Core;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>Carries no behaviour: objects wear it only so that routines have a host to run on.</summary>
public sealed class RoutineHost : Component;
