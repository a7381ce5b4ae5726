using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Full-screen blur on a camera: <see cref="strength"/> 0 (sharp) to 1 (fully blurred), made at 1/2^<see cref="downSample"/>
/// of the image size with <see cref="iterations"/> Gaussian passes. <see cref="CacheNextFrame"/> keeps the next blurred
/// image and from then on shows it (also while the scene cameras are off) until <see cref="ReleaseCachedFrame"/>.
/// The window draws the interface over it.
/// </summary>
public sealed class BlurEffect : Behaviour, IImageEffect
{
    internal const string BlurShader = "Hidden/Blur";
    internal const string MixShader = "Hidden/BlurMix";

    [Serialized("strength")] float _strength;
    [Serialized("iterations")] int _iterations = 2;
    [Serialized("downSample")] int _downSample = 1;
    public BlurRenderMode renderMode = BlurRenderMode.FullScreen;

    [NonSerialized] bool _cacheRequested;
    [NonSerialized] RenderTexture? _cached;
    [NonSerialized] Material? _blur, _mix;

    public float strength { get => _strength; set => _strength = Mathx.Clamp01(float.IsFinite(value) ? value : 0f); }
    /// <summary>Gaussian passes, 1 to 8.</summary>
    public int iterations { get => _iterations; set => _iterations = Math.Clamp(value, 1, 8); }
    /// <summary>Halvings of the image size before blurring, 0 to 4.</summary>
    public int downSample { get => _downSample; set => _downSample = Math.Clamp(value, 0, 4); }

    /// <summary>A cached frame is waiting for the next image.</summary>
    public bool isCaching => _cacheRequested && _cached is null;
    /// <summary>A blurred frame is cached and shown in place of the live image.</summary>
    public bool hasCachedFrame => _cached is not null;
    internal RenderTexture? CachedFrame => _cached;

    /// <summary>Keeps the next blurred image and shows it from then on.</summary>
    public void CacheNextFrame() => _cacheRequested = true;

    /// <summary>Drops the cached frame; the live image shows again.</summary>
    public void ReleaseCachedFrame()
    {
        _cacheRequested = false;
        _cached = null;
    }

    internal override void EngineEnable() => RenderRegistry.Add(this);
    internal override void EngineDisable() => RenderRegistry.Remove(this);

    /// <summary>Sharp, with no frame kept or asked for, the blur leaves the image as it is.</summary>
    public bool changesImage => _strength > 0f || _cacheRequested || _cached is not null;

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (_cached is not null)
        {
            Graphics.Blit(_cached, destination);
            return;
        }
        if (_strength <= 0f) Graphics.Blit(source, destination);
        else
        {
            int w = Math.Max(1, source.width >> _downSample), h = Math.Max(1, source.height >> _downSample);
            var a = RenderTexture.GetTemporary(w, h);
            var b = RenderTexture.GetTemporary(w, h);
            _blur ??= new Material(BlurShader) { name = "Blur" };
            _mix ??= new Material(MixShader) { name = "Blur mix" };
            Graphics.Blit(source, a);
            for (int i = 0; i < _iterations; i++)
            {
                // each pass spreads wider so few passes still blur far
                _blur.SetFloat("uSpread", 1.5f * (1 + i));
                _blur.SetVector("uDir", new Vector4(1, 0, 0, 0));
                Graphics.Blit(a, b, _blur);
                _blur.SetVector("uDir", new Vector4(0, 1, 0, 0));
                Graphics.Blit(b, a, _blur);
            }
            _mix.SetTexture("_Blurred", a);
            _mix.SetFloat("_Strength", _strength);
            Graphics.Blit(source, destination, _mix);
            RenderTexture.ReleaseTemporary(a);
            RenderTexture.ReleaseTemporary(b);
        }
        if (_cacheRequested)
        {
            _cached = new RenderTexture(destination.width, destination.height, 0) { name = "Cached blur frame" };
            Graphics.Blit(destination, _cached);
        }
    }
}
