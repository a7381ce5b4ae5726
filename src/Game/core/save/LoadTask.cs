using Ostrevane.Utility;

namespace Ostrevane.SaveSystem;

/// <summary>A worker carrying a file path and the record it stands for.</summary>
public class LoadTask<T> : ThreadedTask
{
    public string dataPath;
    public T data;

    public LoadTask(string path, T defaultValue)
    {
        dataPath = path;
        data = defaultValue;
    }

    protected override void ThreadFunction() { }

    protected override void OnFinished() { }
}
