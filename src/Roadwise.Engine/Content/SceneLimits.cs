namespace Roadwise.Engine.Content;

/// <summary>
/// How much one scene file may expand to. The shipped levels use a small part of each (under a
/// thousand objects, two hundred colliders, prefabs two deep); the limits stop a file whose
/// prefabs include each other many times over, or that piles up colliders, from taking minutes
/// and gigabytes before it fails.
/// </summary>
public static class SceneLimits
{
    /// <summary>Bytes of one scene, prefab or material file; the largest shipped one is well under a megabyte.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Objects one scene may create, counting every object its prefabs expand to.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>How deep prefabs may be placed inside prefabs.</summary>
    public const int MaxPrefabDepth = 8;

    /// <summary>Colliders on one object.</summary>
    public const int MaxCollidersPerObject = 32;

    /// <summary>Colliders in one scene.</summary>
    public const int MaxColliders = 2_000;

    /// <summary>
    /// Rigid bodies in one scene, and colliders that move with one. Moving shapes are what the
    /// physics compares with each other: a pile of them at one place costs it the square of their
    /// number every step, where the same number of fixed colliders costs almost nothing.
    /// </summary>
    public const int MaxRigidbodies = 256;

    /// <inheritdoc cref="MaxRigidbodies"/>
    public const int MaxMovingColliders = 512;

    /// <summary>
    /// Largest size of one collider in the world, after every scale above it: field ranges bound
    /// each number, but scales multiply down the tree, and the physics refuses shapes far larger.
    /// </summary>
    public const double MaxColliderSize = 100_000;
}
