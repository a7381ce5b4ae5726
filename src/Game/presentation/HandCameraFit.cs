namespace Ostrevane;

/// <summary>
/// Keeps a width in view for an orthographic camera: in a window too narrow for <see cref="minimumHalfWidth"/>
/// the view grows (never shrinks below its authored size) and rises by as much, so its bottom edge stays put.
/// The hand's camera uses it to keep every slot on screen whatever the window's shape.
/// </summary>
public class HandCameraFit : ScriptBehaviour
{
    /// <summary>Half the world width that must stay in view.</summary>
    public float minimumHalfWidth = 5.6f;

    [NonSerialized] Camera? _camera;
    [NonSerialized] float _authoredSize;
    [NonSerialized] Vector3 _authoredPosition;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            Log.Warning($"{name}: HandCameraFit needs a camera on its object");
            return;
        }
        _authoredSize = _camera.orthographicSize;
        _authoredPosition = transform.position;
        Fit();
    }

    protected override void Update() => Fit();

    /// <summary>Sets the view for the current window; the first frame's input already sees it.</summary>
    public void Fit()
    {
        if (_camera is null || !_camera.orthographic) return;
        float size = MathF.Max(_authoredSize, minimumHalfWidth / MathF.Max(0.01f, _camera.aspect));
        if (size == _camera.orthographicSize) return;
        _camera.orthographicSize = size;
        transform.position = _authoredPosition + transform.up * (size - _authoredSize);
    }
}
