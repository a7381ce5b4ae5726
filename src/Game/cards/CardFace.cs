namespace Corvella.CardSystem;

/// <summary>
/// Draws a card's face from plain parts: one cell grid per action (cells coloured by kind, the end cell's arrow
/// turned to its facing), the two grids of a choice card cross-faded by its choice blend, and the card's name.
/// The card's parts follow its shader values: every part with "_RemoveColor" greys while the hand is locked,
/// and the outline shows by "_Switch" and the guide's "_Highlight".
/// </summary>
public class CardFace : ScriptBehaviour
{
    const int DefaultGridSize = 5;

    /// <summary>Parent of the cell grids, on the face's surface.</summary>
    public Transform? faceRoot;
    public bool showGrid = true;
    /// <summary>Distance between cell centres.</summary>
    public float cellPitch = 0.17f;
    /// <summary>Size of one cell.</summary>
    public float cellSize = 0.15f;
    public Renderer? outline;
    public WorldText? label;
    public Color startCellColor = new(1f, 0.8f, 0.35f);

    [NonSerialized] Card? _card;
    [NonSerialized] readonly List<(SpriteRenderer cell, Color colour, int face)> _cells = new();
    [NonSerialized] readonly List<(Material material, Color colour)> _tinted = new();
    [NonSerialized] Color _outlineColour = Color.white, _labelColour = Color.white;

    protected override void Start()
    {
        _card = GetComponent<Card>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            foreach (var m in r.materials)
                if (m is not null && m.HasProperty(Card.RemoveColor)) _tinted.Add((m, m.color));
        if (outline?.material is { } om) _outlineColour = om.color with { a = 1f };
        if (label.Alive()) _labelColour = label.color;
        Build();
    }

    void Build()
    {
        var definition = _card?.cardDefinition;
        ShowName();
        if (definition is { nameKey.Length: > 0 }) LocalizationManager.Instance?.onLanguageChanged.AddListener(ShowName);
        if (!showGrid || definition is null || faceRoot is null) return;
        // the cells draw after every other see-through part of the card, whatever their distances
        int cellOrder = GetComponentsInChildren<Renderer>(true).Select(r => r.sortingOrder).DefaultIfEmpty(0).Max() + 1;
        int faces = Math.Min(2, definition.actions.Length);
        for (int f = 0; f < faces; f++)
            if (definition.actions[f] is { } action) BuildGrid(action.gridDefinition, f, cellOrder);
    }

    void ShowName()
    {
        if (label.Alive()) label.text = _card?.cardDefinition?.LocalisedName ?? label.text;
    }

    protected override void OnDestroy() => LocalizationManager.Instance?.onLanguageChanged.RemoveListener(ShowName);

    void BuildGrid(GridDefinition grid, int face, int cellOrder)
    {
        var root = new GameObject($"Face {face}");
        root.layer = gameObject.layer;
        root.transform.SetParent(faceRoot, false);
        // the face is a little above the last one, so the two of a choice card never fight for depth
        root.transform.localPosition = new Vector3(0f, 0.001f * face, 0f);
        if (grid.INTERNAL_GRID_WIDTH <= 0 || grid.INTERNAL_GRID_HEIGHT <= 0)
        {
            grid.INTERNAL_GRID_WIDTH = DefaultGridSize;
            grid.INTERNAL_GRID_HEIGHT = DefaultGridSize;
        }
        int w = grid.INTERNAL_GRID_WIDTH, h = grid.INTERNAL_GRID_HEIGHT;
        var renderers = new SpriteRenderer?[w * h];
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                var go = new GameObject($"Cell {r},{c}");
                go.layer = gameObject.layer;
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3((c - (w - 1) / 2f) * cellPitch, 0f, ((h - 1) / 2f - r) * cellPitch);
                go.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.size = new Vector2(cellSize, cellSize);
                sr.sortingOrder = cellOrder;
                renderers[r * w + c] = sr;
            }
        }
        var cardGrid = new CardGrid();
        cardGrid.SetupGrid(renderers, grid);
        var res = GameManager.StaticResources;
        var cells = grid.cellArray ?? [];
        for (int k = 0; k < renderers.Length; k++)
        {
            var sr = renderers[k]!;
            int code = k < cells.Length ? cells[k] : 0;
            var colour = code switch
            {
                0 => res?.unusedTileColor ?? Color.grey,
                1 => startCellColor,
                _ => res?.usedTileColor ?? Color.white,
            };
            if (code != 0) sr.sprite = PlayerPreviewGrid.GetImageFromCellIdx(code);
            float z = code switch { 3 => 0f, 4 => 270f, 5 => 180f, 6 => 90f, _ => 0f };
            sr.transform.localEulerAngles = new Vector3(90f, 0f, z);
            _cells.Add((sr, colour, face));
        }
    }

    protected override void LateUpdate()
    {
        if (_card is null) return;
        float grey = _tinted.Count > 0 ? _tinted[0].material.GetFloat(Card.RemoveColor) : 0f;
        float p = _card.choiceTransitionPercentage;
        bool choice = _card.cardDefinition is { actions.Length: 2 };
        foreach (var (cell, colour, face) in _cells)
        {
            if (!cell) continue;
            float alpha = !choice ? 1f : face == 0 ? 1f - p : p;
            cell.color = Grey(colour, grey) with { a = colour.a * alpha };
        }
        foreach (var (m, colour) in _tinted) m.color = Grey(colour, grey);
        if (label.Alive()) label.color = Grey(_labelColour, grey);
        if (outline?.material is { } om)
        {
            float highlight = _card.highlightMaterials.Count > 0 ? _card.highlightMaterials[0].GetFloat(Card.Highlight) : 0f;
            float glow = Mathx.Clamp01(MathF.Max(om.GetFloat(Card.Switch), highlight));
            om.color = _outlineColour with { a = _outlineColour.a * glow };
        }
    }

    static Color Grey(Color c, float amount)
    {
        if (amount <= 0f) return c;
        float l = (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) * 0.8f;
        return Color.Lerp(c, new Color(l, l, l, c.a), Mathx.Clamp01(amount));
    }
}
