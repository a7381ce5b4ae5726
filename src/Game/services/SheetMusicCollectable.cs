namespace Corvella;

/// <summary>
/// A part of a collectable model that is a link: tapped on the viewer's image while the model is shown (or picked
/// with the pad's cursor), it opens the sheet music, once per showing.
/// </summary>
public class SheetMusicCollectable : ScriptBehaviour
{
    /// <summary>True while any sheet-music part is enabled.</summary>
    public static bool Visible { get; internal set; }

    static SheetMusicCollectable() => EngineSystems.OnReset(nameof(SheetMusicCollectable), () => Visible = false);

    public string targetURL = "";
    public string switchTargetURL = "";
    [NonSerialized] public Camera? camera;
    [NonSerialized] public RawImage? targetImageRect;
    [NonSerialized] Collider? _collider;

    protected override void OnEnable()
    {
        _collider = GetComponent<Collider>();
        Visible = true;
    }

    protected override void OnDisable() => Visible = false;

    protected override void Update()
    {
        if (camera is null || targetImageRect is null) Find();
        if (Input.GetMouseButton(0) && camera is not null) TryCastToPos(Input.mousePosition.X, Input.mousePosition.Y);
    }

    /// <summary>The viewer's camera and the image that shows what it films.</summary>
    void Find()
    {
        camera ??= Corvella.Collectable.CollectableViewer.Instance?.CollectableCamera.OrNull()?.GetComponent<Camera>();
        if (camera?.targetTexture is { } texture)
            targetImageRect ??= FindObjectsByType<RawImage>().FirstOrDefault(i => ReferenceEquals(i.texture, texture));
    }

    /// <summary>Casts from the viewer camera through a screen point on its image; the first sheet-music part hit opens.</summary>
    public void TryCastToPos(float x, float y)
    {
        Find();
        if (camera is null || targetImageRect is null || targetImageRect.rectTransform is not { } rt) return;
        var point = new Vector2(x, y);
        if (!rt.ContainsWorldPoint(point)) return;
        var local = rt.transform.InverseTransformPoint(new Vector3(point, rt.transform.position.Z));
        var r = rt.rect;
        var viewport = new Vector3((local.X - r.xMin) / r.width, (local.Y - r.yMin) / r.height, 0);
        foreach (var hit in Physics.RaycastAll(camera.ViewportPointToRay(viewport), float.PositiveInfinity).OrderBy(h => h.distance).Take(15))
        {
            if (hit.collider.OrNull()?.GetComponent<SheetMusicCollectable>() is not { } link) continue;
            link.Activate();
            return;
        }
    }

    /// <summary>Opens the link and disables the collider until the model is shown again.</summary>
    public void Activate()
    {
        if (_collider is not null) _collider.enabled = false;
        string url = targetURL;
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }
}
