using System.Numerics;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>What of a kept shadow map has to be drawn again this frame.</summary>
internal enum ShadowRedraw
{
    /// <summary>Nothing changed: the map stands as it is.</summary>
    None,
    /// <summary>Only casters inside <see cref="ShadowCasterMemory.Dirty"/> moved, came or went: redraw that rectangle.</summary>
    Region,
    /// <summary>The light's box changed or the map holds nothing yet: redraw all of it.</summary>
    Whole,
}

/// <summary>
/// Remembers where each shadow caster lay in the light's view when the map was drawn, so that a piece gliding
/// over the board redraws only the rectangle it leaves and enters instead of the whole room. Rectangles are in
/// the light's clip space (min x, min y, max x, max y; -1..1). Entries are made when a caster is first seen;
/// a steady scene adds none.
/// </summary>
internal sealed class ShadowCasterMemory
{
    private sealed class Entry
    {
        public ulong State;
        public Vector4 Rect;
        public long Seen;
    }

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _gone = new();
    private ulong _box;
    private bool _boxKnown;
    private bool _whole;
    private long _round;
    private Vector4 _dirty;
    private bool _anyDirty;

    /// <summary>The union of the changed casters' old and new rectangles, valid after <see cref="End"/> returned <see cref="ShadowRedraw.Region"/>.</summary>
    public Vector4 Dirty => _dirty;

    /// <summary>
    /// Starts a round for the light's box <paramref name="box"/> (a fingerprint of its matrices).
    /// <paramref name="mapKept"/> false means the map's contents are lost, so everything is drawn again.
    /// </summary>
    public void Begin(ulong box, bool mapKept)
    {
        _round++;
        _whole = !mapKept || !_boxKnown || box != _box;
        _box = box;
        _boxKnown = true;
        _anyDirty = false;
    }

    /// <summary>Notes a caster inside the box with a fingerprint of its mesh and placement, and its rectangle.</summary>
    public void Note(object caster, ulong state, Vector4 rect)
    {
        if (!_entries.TryGetValue(caster, out var e))
        {
            _entries[caster] = new Entry { State = state, Rect = rect, Seen = _round };
            AddDirty(rect);
            return;
        }
        if (e.State != state)
        {
            AddDirty(e.Rect);
            AddDirty(rect);
            e.State = state;
            e.Rect = rect;
        }
        e.Seen = _round;
    }

    /// <summary>Ends the round: casters not noted since <see cref="Begin"/> have left, and their rectangles need redrawing.</summary>
    public ShadowRedraw End()
    {
        foreach (var (caster, e) in _entries)
        {
            if (e.Seen == _round) continue;
            AddDirty(e.Rect);
            _gone.Add(caster);
        }
        foreach (var caster in _gone) _entries.Remove(caster);
        _gone.Clear();
        if (_whole) return ShadowRedraw.Whole;
        return _anyDirty ? ShadowRedraw.Region : ShadowRedraw.None;
    }

    /// <summary>Whether two rectangles overlap (touching counts).</summary>
    public static bool Overlaps(Vector4 a, Vector4 b) => a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W;

    private void AddDirty(Vector4 r)
    {
        _dirty = _anyDirty ? new Vector4(MathF.Min(_dirty.X, r.X), MathF.Min(_dirty.Y, r.Y), MathF.Max(_dirty.Z, r.Z), MathF.Max(_dirty.W, r.W)) : r;
        _anyDirty = true;
    }
}
