namespace Mindpaw.Engine.Audio;

/// <summary>Where 3D events are heard from. The most recently enabled listener wins; without one, the main camera listens.</summary>
public sealed class AudioListener : Behaviour
{
    internal override void EngineEnable() => AudioSystem.AddListener(this);
    internal override void EngineDisable() => AudioSystem.RemoveListener(this);
    internal override void EngineDestroy() => AudioSystem.RemoveListener(this);
}
