/// <summary>
/// Whether the game runs on an Android television. Only Android can be one; the desktop build has no
/// Android bridge, so every platform it runs on answers false.
/// </summary>
public static class AndroidTvChecker
{
    static bool? isTv;

    static AndroidTvChecker() => EngineSystems.OnReset(nameof(AndroidTvChecker), () => isTv = null);

    public static bool IsAndroidOrFireTv()
    {
        isTv ??= Application.platform == RuntimePlatform.Android && QueryAndroid();
        return isTv.Value;
    }

    static bool QueryAndroid()
    {
        Log.Error("Couldn't Retrieve IsAndroidOrFireTv " + new PlatformNotSupportedException("this build has no Android bridge"));
        return false;
    }
}
