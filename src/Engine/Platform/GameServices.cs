namespace Mindpaw.Engine;

/// <summary>
/// The platform's game services, kept on this machine: the local player is the desktop user and signs in at once,
/// progress reports are held in memory by id. Nothing leaves the process. A platform (or a test) installs its own
/// subclass through <see cref="Current"/>.
/// </summary>
public class GameServices
{
    static GameServices? _current;

    static GameServices() => EngineSystems.OnReset(nameof(GameServices), () => _current = null);

    /// <summary>The services in use; the local ones unless another was installed.</summary>
    public static GameServices Current
    {
        get => _current ??= new GameServices();
        set => _current = value;
    }

    readonly Dictionary<string, double> _progress = new();

    /// <summary>Whether the services can be used at all; when not, callers take the social route.</summary>
    public virtual bool Available => true;

    public bool IsAuthenticated { get; protected set; }

    /// <summary>The local player's display name: the desktop user.</summary>
    public virtual string Alias => Environment.UserName;

    /// <summary>The user name of the engine's social platform, used when the services are not available.</summary>
    public virtual string SocialUserName => Environment.UserName;

    /// <summary>Progress reported so far, by id (0 to 100).</summary>
    public IReadOnlyDictionary<string, double> Progress => _progress;

    /// <summary>Signs the local player in; <paramref name="done"/> gets the success flag and an error text.</summary>
    public virtual void Authenticate(Action<bool, string> done)
    {
        IsAuthenticated = true;
        done(true, "");
    }

    /// <summary>Signs the social platform's local user in; <paramref name="done"/> gets the success flag.</summary>
    public virtual void AuthenticateSocial(Action<bool> done) => done(true);

    /// <summary>Records progress for an id. An empty id or a percentage outside 0 to 100 fails with its reason.</summary>
    public virtual void ReportProgress(string id, double percent, Action<bool, string> done)
    {
        if (string.IsNullOrEmpty(id)) { done(false, "no achievement id"); return; }
        if (double.IsNaN(percent) || percent < 0 || percent > 100) { done(false, $"progress {percent} is outside 0 to 100"); return; }
        _progress[id] = Math.Max(percent, _progress.GetValueOrDefault(id));
        done(true, "");
    }

    /// <summary>Opens the store page at <paramref name="address"/>; an empty address opens nothing.</summary>
    public virtual bool OpenStorePage(string? address) => !string.IsNullOrEmpty(address) && Application.OpenURL(address);
}
