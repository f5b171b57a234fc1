namespace Roadwise.Engine.Content;

/// <summary>
/// Lets scene files set a public property with a public setter, as they set public fields. Use it
/// on properties whose setter does more than store (a clamped value, a constraint that must reach
/// the physics body).
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute;
