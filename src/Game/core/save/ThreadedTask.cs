namespace Ostrevane.Utility;

/// <summary>Work on its own thread; <see cref="WaitFor"/> polls it from a main-thread routine.</summary>
public class ThreadedTask
{
    bool m_IsDone;
    readonly object m_Handle;
    Thread? m_Thread;
    /// <summary>Set by <see cref="Abort"/>; the work decides whether to look at it.</summary>
    public bool isCancelled;

    public ThreadedTask()
    {
        m_Handle = new object();
    }

    public bool isDone
    {
        get { lock (m_Handle) return m_IsDone; }
        set { lock (m_Handle) m_IsDone = value; }
    }

    public virtual void Start()
    {
        m_Thread = new Thread(Run) { Priority = ThreadPriority.BelowNormal, IsBackground = true, Name = GetType().Name };
        m_Thread.Start();
    }

    public virtual void Abort() => isCancelled = true;

    protected virtual void ThreadFunction() { }

    /// <summary>Runs on the main thread once the work is done.</summary>
    protected virtual void OnFinished() { }

    /// <summary>A routine that waits frame by frame for the work, then calls <see cref="OnFinished"/>.</summary>
    public IEnumerator WaitFor()
    {
        while (!isDone) yield return null;
        OnFinished();
    }

    void Run()
    {
        // an exception escaping a thread would end the process
        try { ThreadFunction(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name} worker"); }
        finally { isDone = true; }
    }
}
