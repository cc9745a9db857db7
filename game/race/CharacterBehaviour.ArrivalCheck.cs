using System.Collections;
using Platform.Core;

namespace Game.Scripts.Behaviours;

public sealed partial class CharacterBehaviour
{
    /// <summary>
    /// After a move: a quarter of a second, then until the agent is within its stopping distance; then the move's
    /// callback, and the racer rests. One per racer, begun again by every move, since racers head somewhere new every
    /// step or frame.
    /// </summary>
    private sealed class ArrivalCheck(CharacterBehaviour owner) : IEnumerator
    {
        private Action? _callback;
        private int _state;

        public object? Current { get; private set; }

        public void Begin(Action? callback)
        {
            _callback = callback;
            _state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    Current = ArrivalCheckDelay;
                    return true;
                case 1:
                    _state = 2;
                    Current = owner._arrivedWait ??= Wait.Until(() => owner.agent.RemainingDistance <= owner.agent.StoppingDistance);
                    return true;
                case 2:
                    // Done before the callback: a callback that moves again begins this check anew, and that must stand.
                    _state = 3;
                    Current = null;
                    Action? callback = _callback;
                    _callback = null;
                    callback?.Invoke();
                    owner.IsResting = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
