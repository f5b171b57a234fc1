namespace Roadwise.Desktop.Window;

/// <summary>
/// Wall-clock frame times of a window run, for its statistics: the median frame, the frames that
/// loaded a scene, and the first frame drawn after each load (which should cost what any frame
/// costs, because the load prepared everything), each as a whole and its drawing part (drawing and
/// presenting, without the game's step). Keeps a bounded sample, so a long run stays small.
/// </summary>
internal sealed class FrameTimes
{
    private const int Capacity = 4096;
    private readonly double[] _samples = new double[Capacity];
    private readonly double[] _draws = new double[Capacity];
    private int _count;
    private bool _afterLoad;

    public double WorstLoadFrame { get; private set; }
    public double WorstFirstFrameAfterLoad { get; private set; }
    public double WorstFirstDrawAfterLoad { get; private set; }

    public void Add(double seconds, double drawSeconds, bool loadFrame)
    {
        if (loadFrame)
        {
            WorstLoadFrame = Math.Max(WorstLoadFrame, seconds);
            _afterLoad = true;
            return;
        }
        if (_afterLoad)
        {
            WorstFirstFrameAfterLoad = Math.Max(WorstFirstFrameAfterLoad, seconds);
            WorstFirstDrawAfterLoad = Math.Max(WorstFirstDrawAfterLoad, drawSeconds);
            _afterLoad = false;
        }
        _draws[_count % Capacity] = drawSeconds;
        _samples[_count % Capacity] = seconds;
        _count++;
    }

    public double Median => MedianOf(_samples);

    public double MedianDraw => MedianOf(_draws);

    private double MedianOf(double[] samples)
    {
        int n = Math.Min(_count, Capacity);
        if (n == 0) return 0;
        var copy = samples[..n];
        Array.Sort(copy);
        return copy[n / 2];
    }
}
