namespace Roadwise.Desktop.Rendering;

/// <summary>
/// Counts the fragments the scene shades (those that pass the depth test: the moving things and
/// the merged scenery), a measure of how much is drawn over what was already drawn. Two queries
/// take turns, and each is read only once the GPU has answered it (a frame later), so counting
/// never makes the game wait for the renderer.
/// </summary>
internal sealed class ShadingCounter : IDisposable
{
    private readonly uint[] _queries = new uint[2];
    private readonly int[] _pixels = new int[2];
    private readonly bool[] _pending = new bool[2];
    private int _next;
    private bool _counting;

    public void Begin()
    {
        if (_queries[_next] == 0) _queries[_next] = Gl.NewQuery();
        if (_queries[_next] == 0 || _pending[_next]) return;
        Gl.BeginCountingSamples(_queries[_next]);
        _counting = true;
    }

    /// <summary>Ends this frame's count over a picture of <paramref name="pixels"/> pixels.</summary>
    public void End(int pixels)
    {
        if (!_counting) return;
        Gl.EndCountingSamples();
        _counting = false;
        _pending[_next] = true;
        _pixels[_next] = pixels;
        _next = 1 - _next;
    }

    /// <summary>Hands the counts the GPU has answered since the last call to the statistics.</summary>
    public void Collect(RenderStats stats)
    {
        for (int i = 0; i < 2; i++)
        {
            if (!_pending[i] || !Gl.TryQueryResult(_queries[i], out uint count)) continue;
            _pending[i] = false;
            stats.AddShading(count / (double)Math.Max(1, _pixels[i]));
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < 2; i++)
        {
            Gl.DeleteQuery(_queries[i]);
            _queries[i] = 0;
        }
    }
}
