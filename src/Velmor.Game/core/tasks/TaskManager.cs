using System.Collections;
using Velmor.Engine;

namespace Velmor.Core;

/// <summary>Makes tasks: routines that can be started, paused, resumed and stopped on a host component.</summary>
public static class TaskManager<T>
    where T : Behaviour
{
    /// <summary>The running side of a task: the wrapper routine and its flags.</summary>
    public class TaskState
    {
        public delegate void FinishedHandler(bool manual);

        public event FinishedHandler? FinishedHandle;

        public T host;
        private readonly IEnumerator _routine;
        private bool _running;
        private bool _paused;
        private bool _stopped;
        private object? _current;

        public TaskState(T host, IEnumerator routine)
        {
            this.host = host ?? throw new ArgumentNullException(nameof(host));
            _routine = routine;
        }

        /// <summary>The value the wrapped routine yielded last.</summary>
        public object? Current => _current;

        public bool Running => _running;

        public bool Paused => _paused;

        public void Start()
        {
            _running = true;
            host.StartCoroutine(CallWrapper());
        }

        /// <summary>Takes effect at the wrapper's next resumption; the finish then reports manual = true.</summary>
        public void Stop()
        {
            _stopped = true;
            _running = false;
        }

        public void Pause() => _paused = true;

        public void Unpause() => _paused = false;

        /// <summary>Steps the wrapped routine and hands its waits to the runner while the task runs.</summary>
        public IEnumerator CallWrapper()
        {
            var routine = _routine;
            while (_running)
            {
                if (_paused)
                {
                    yield return null;
                }
                else if (routine != null && routine.MoveNext())
                {
                    _current = routine.Current;
                    yield return _current;
                }
                else
                {
                    _running = false;
                }
            }

            FinishedHandle?.Invoke(_stopped);
        }
    }

    public static TaskState CreateTask(T host, IEnumerator routine) => new(host, routine);
}

/// <summary>A routine on a host component that can be paused and stopped and tells when it has finished.</summary>
public class Task<T>
    where T : Behaviour
{
    public delegate void FinishedHandler(bool manual);

    public event FinishedHandler? FinishedHandle;

    private readonly TaskManager<T>.TaskState _task;

    public Task(T host, IEnumerator routine, bool autoStart = true)
    {
        _task = TaskManager<T>.CreateTask(host, routine);
        _task.FinishedHandle += TaskFinished;
        if (autoStart)
        {
            Start();
        }
    }

    public bool Running => _task.Running;

    public bool Paused => _task.Paused;

    public object? Current => _task.Current;

    public bool Finished { get; private set; }

    public void Start() => _task.Start();

    public void Stop() => _task.Stop();

    public void Pause() => _task.Pause();

    public void Unpause() => _task.Unpause();

    public void TaskFinished(bool manual)
    {
        Finished = true;
        FinishedHandle?.Invoke(manual);
    }
}
