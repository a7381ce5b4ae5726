namespace Ostrevane;

// The two floor-grid cursors: each placement fades the visible ones out and the other one in at the new cell.
public partial class LevelManager
{
    const float CursorFade = 0.15f;

    /// <summary>One cursor of the floor shader: its alpha and position properties, its alpha and its running fade.</summary>
    sealed class FloorCursor(string alpha, string posX, string posZ)
    {
        public readonly string Alpha = alpha, PosX = posX, PosZ = posZ;
        public float alpha;
        public Tween? fade;
    }

    [NonSerialized] readonly FloorCursor _cursorOne = new("_Grid_Alpha", "_Grid_Pos_X", "_Grid_Pos_Z");
    [NonSerialized] readonly FloorCursor _cursorTwo = new("_Grid_2_Alpha", "_Grid_2_Pos_X", "_Grid_2_Pos_Z");
    [NonSerialized] bool _useOne;

    /// <summary>Fades the previous cursor out and the other one in at <paramref name="pos"/>.</summary>
    public void SetGridPosition(Vector3 pos)
    {
        ResetLevelGridAll();
        var cursor = _useOne ? _cursorOne : _cursorTwo;
        WriteFloor(cursor.PosX, -pos.X);
        WriteFloor(cursor.PosZ, -pos.Z);
        FadeCursor(cursor, 1f);
        _useOne = !_useOne;
    }

    /// <summary>Fades out every visible cursor.</summary>
    public void ResetLevelGridAll()
    {
        foreach (var cursor in (ReadOnlySpan<FloorCursor>)[_cursorOne, _cursorTwo])
            if (cursor.alpha > 0f) FadeCursor(cursor, 0f);
    }

    /// <summary>Fades a cursor from where it stands to <paramref name="target"/>; the new fade replaces a running one.</summary>
    void FadeCursor(FloorCursor cursor, float target)
    {
        cursor.fade?.Cancel();
        float from = cursor.alpha;
        cursor.fade = Tween.Play(CursorFade, k =>
        {
            cursor.alpha = k >= 1f ? target : Mathx.Lerp(from, target, k);
            WriteFloor(cursor.Alpha, cursor.alpha);
        }, tag: UndoableStep.LevelTag, owner: this);
    }

    void StopCursorFades()
    {
        _cursorOne.fade?.Cancel();
        _cursorTwo.fade?.Cancel();
    }

    void WriteFloor(string property, float value)
    {
        foreach (var m in _floorMaterials) m?.SetFloat(property, value);
    }
}
