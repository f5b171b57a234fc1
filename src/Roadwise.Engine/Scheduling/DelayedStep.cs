using Roadwise.Engine.Core;

namespace Roadwise.Engine.Scheduling;

/// <summary>
/// A timed sequence of one wait and one step (<c>yield return Wait.Seconds(s); step();</c>) that a
/// component starts again and again (a rule prompt hidden a second after each check) without
/// allocating: its routine and its handle are made once. Started again while the previous run
/// still waits, the new run gets a sequence of its own, so both steps run, as two iterators would.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its routine holds nothing to dispose.")]
public sealed class DelayedStep
{
    private readonly Component _owner;
    private readonly float _seconds;
    private readonly Action _step;
    private readonly Routine _routine;
    private Sequence _handle;

    public DelayedStep(Component owner, float seconds, Action step)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(step);
        _owner = owner;
        _seconds = seconds;
        _step = step;
        _routine = new Routine(this);
        _handle = new Sequence(owner, _routine) { Stopped = true };
    }

    /// <summary>Starts a run: the step comes after the wait.</summary>
    public Sequence Start()
    {
        if (_handle.IsRunning) return _owner.StartCoroutine(Fresh());
        _routine.Restart();
        _handle = _owner.StartCoroutine(_routine, _handle);
        return _handle;
    }

    private IEnumerator<Wait> Fresh()
    {
        yield return Wait.Seconds(_seconds);
        _step();
    }

    private sealed class Routine(DelayedStep owner) : IEnumerator<Wait>
    {
        private int _state;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => _state = 0;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    Current = Wait.Seconds(owner._seconds);
                    return true;
                case 1:
                    _state = 2;
                    owner._step();
                    return false;
                default:
                    return false;
            }
        }

        void System.Collections.IEnumerator.Reset() => Restart();

        public void Dispose() { }
    }
}
