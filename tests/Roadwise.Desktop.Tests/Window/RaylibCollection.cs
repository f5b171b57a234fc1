namespace Roadwise.Desktop.Tests.Window;

/// <summary>
/// raylib is one global window and one global sound device per process: tests that touch it run
/// one after another, never side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection
{
    public const string Name = "raylib";
}
