using System.Numerics;
using Roadwise.Engine.Rendering;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// Chooses the lamp glows to draw this frame: those in view, and when there are more than the
/// quality allows, the nearest ones. Reuses its arrays, so a frame allocates nothing.
/// </summary>
internal sealed class HaloPicker
{
    private Halo[] _picked = new Halo[64];
    private float[] _distance = new float[64];
    private int _count;

    public Halo this[int i] => _picked[i];

    /// <summary>Makes room for <paramref name="halos"/> glows, so a lamp first lit in the middle of a level grows nothing.</summary>
    public void MakeRoom(int halos)
    {
        if (_picked.Length >= halos) return;
        _picked = new Halo[halos];
        _distance = new float[halos];
    }

    public int Pick(IReadOnlyList<Halo> halos, Vector3 camPos, in Frustum frustum, int max)
    {
        if (_picked.Length < halos.Count)
        {
            _picked = new Halo[halos.Count];
            _distance = new float[halos.Count];
        }
        _count = 0;
        for (int i = 0; i < halos.Count; i++)
        {
            var h = halos[i];
            var pos = h.Transform.Position;
            var r = new Vector3(h.Size * 3f);
            if (!frustum.Intersects(pos - r, pos + r)) continue;
            _distance[_count] = Vector3.DistanceSquared(pos, camPos);
            _picked[_count++] = h;
        }
        if (_count > max)
        {
            Array.Sort(_distance, _picked, 0, _count);
            _count = max;
        }
        Array.Clear(_picked, _count, _picked.Length - _count);
        return _count;
    }
}
