namespace Mindpaw.Engine;

/// <summary>
/// A component on a camera's object told around that camera's drawing: <see cref="OnPreRender"/> just before it
/// draws (it may still set the camera's <see cref="Camera.targetTexture"/>), <see cref="OnPostRender"/> once its
/// image and passes are done. Only enabled behaviours on active objects are told. Headless, nothing draws and
/// neither is called.
/// </summary>
public interface ICameraCallbacks
{
    void OnPreRender();
    void OnPostRender();
}
