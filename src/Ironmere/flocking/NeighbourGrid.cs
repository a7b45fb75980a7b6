using System.Numerics;

namespace VexaGameplay;

/// <summary>
/// A uniform grid over a flock's ground positions, built once a frame, so that a member's repulsion
/// visits only the members in the nine cells round it instead of the whole flock. Cells are a little
/// wider than the repulsion cut-off: members that moved a step since the grid was built are still
/// found, and the answer matches visiting every member.
/// </summary>
internal sealed class NeighbourGrid
{
    public const int DEFAULT_THRESHOLD = 192;
    private const int MaxCells = 1 << 16;
    private const float Margin = 1.1f;

    private float _originX, _originZ, _cell;
    private int _columns, _rows;
    private int _builtFrame = -1;
    private float _builtCutOff;
    private bool _valid;
    private int[] _cellOf = [];
    private int[] _cellStart = [];
    private int[] _order = [];

    public void Invalidate() => _valid = false;

    public void Ensure(List<FlockAgent> members, float cutOff, int frame)
    {
        if (_valid && frame == _builtFrame && cutOff == _builtCutOff) return;
        Build(members, cutOff);
        _builtFrame = frame;
        _builtCutOff = cutOff;
        _valid = true;
    }

    private void Build(List<FlockAgent> members, float cutOff)
    {
        int n = members.Count;
        if (_cellOf.Length < n)
        {
            _cellOf = new int[n];
            _order = new int[n];
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = members[i].transform.position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (n == 0 || !float.IsFinite(maxX - minX) || !float.IsFinite(maxZ - minZ))
        {
            minX = minZ = 0f;
            maxX = maxZ = 0f;
        }
        _cell = cutOff * Margin;
        // A flock spread far and wide gets coarser cells rather than a huge table.
        while (true)
        {
            _columns = (int)MathF.Min((maxX - minX) / _cell, MaxCells) + 1;
            _rows = (int)MathF.Min((maxZ - minZ) / _cell, MaxCells) + 1;
            if ((long)_columns * _rows <= MaxCells) break;
            _cell *= 2f;
        }
        _originX = minX;
        _originZ = minZ;
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            var p = members[i].transform.position;
            int c = Column(p.X) + Row(p.Z) * _columns;
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Counting sort into cell order; the starts are walked back afterwards.
        for (int i = 0; i < n; i++) _order[_cellStart[_cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _originX) / _cell), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) / _cell), 0, _rows - 1);

    public Vector3 Repulsion(List<FlockAgent> members, FlockAgent fromAgent, FlockLead lead)
    {
        var from = fromAgent.transform.position;
        float range = lead.RepulsiveRange;
        float limit = 100f * range * range;
        // A query outside the grid clamps to its edge cells; anything farther than a cell from the
        // edge is beyond the cut-off from every member anyway.
        int cx = Column(from.X), cz = Row(from.Z);
        var force = Vector3.Zero;
        for (int z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, _rows - 1); z++)
        {
            for (int x = Math.Max(cx - 1, 0); x <= Math.Min(cx + 1, _columns - 1); x++)
            {
                int c = x + z * _columns;
                for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                {
                    var other = members[_order[k]];
                    if (ReferenceEquals(other, fromAgent)) continue;
                    force += lead.Push(from, other.transform.position, limit);
                }
            }
        }
        return force;
    }
}
