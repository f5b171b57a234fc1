namespace Roadwise.Engine.Rendering;

/// <summary>
/// The drawable components of one world (<see cref="Core.World.Rendering"/>) that are live right now (enabled, on an active object, in a
/// live scene). Components add themselves when they are enabled and leave when they are disabled or
/// destroyed, so a renderer walks these lists instead of the scene graph. <see cref="Version"/> is
/// bumped on every change of membership.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Halo> _halos = new();

    internal RenderRegistry() { }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Halo> Halos => _halos;

    public int Version { get; private set; }

    /// <summary>
    /// Makes room for a drawable that now exists (loading, instantiating), so one first switched on
    /// in the middle of a run (a lamp lit, a car's indicator) does not grow its list in that frame.
    /// </summary>
    internal void MakeRoomFor(Core.Component c)
    {
        switch (c)
        {
            case Camera: Room(_cameras, ref _cameraCount); break;
            case MeshRenderer: Room(_renderers, ref _rendererCount); break;
            case Light: Room(_lights, ref _lightCount); break;
            case Halo: Room(_halos, ref _haloCount); break;
        }
    }

    private int _cameraCount, _rendererCount, _lightCount, _haloCount;

    internal void ForgetRoom(Core.Component c)
    {
        switch (c)
        {
            case Camera: _cameraCount--; break;
            case MeshRenderer: _rendererCount--; break;
            case Light: _lightCount--; break;
            case Halo: _haloCount--; break;
        }
    }

    /// <summary>How many lamp glows the world has, switched on or not: the most that can be live at once.</summary>
    public int KnownHalos => _haloCount;

    /// <summary>How many mesh renderers the world has, switched on or not.</summary>
    public int KnownRenderers => _rendererCount;

    private static void Room<T>(List<T> list, ref int count)
    {
        count++;
        if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
    }

    internal void Add(Camera c) => Add(_cameras, c);
    internal void Remove(Camera c) => Remove(_cameras, c);
    internal void Add(MeshRenderer r) => Add(_renderers, r);
    internal void Remove(MeshRenderer r) => Remove(_renderers, r);
    internal void Add(Light l) => Add(_lights, l);
    internal void Remove(Light l) => Remove(_lights, l);
    internal void Add(Halo h) => Add(_halos, h);
    internal void Remove(Halo h) => Remove(_halos, h);

    private void Add<T>(List<T> list, T item) where T : class
    {
        if (list.Contains(item)) return;
        list.Add(item);
        Version++;
    }

    private void Remove<T>(List<T> list, T item) where T : class
    {
        // Swap-remove: the order of drawing is not part of the contract.
        int i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
        Version++;
    }
}
