/*
 * Streams the dump through a single Utf8JsonWriter without building it in memory as objects first.
 * Write opens the root and the array, WriteObject adds one element per live object, and
 * SceneValueWriter fills in vectors and component fields on the same writer, so each start call
 * needs its matching end in order.
 */
using System.Text.Json;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;

namespace Roadwise.App.Headless;

/// <summary>
/// The state of the scene as JSON: every object (the active scene's, then those kept across
/// loads) with its path, active flags, tag, layer and world position, and each component's type,
/// enabled switch and public field values.
/// </summary>
internal static class SceneDump
{
    public static void Write(World world, Stream stream)
    {
        // Disposing the writer flushes the last buffered JSON; the stream stays open for the
        // caller.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("scene", world.Scenes.ActiveBuildIndex);
        w.WriteString("sceneName", world.ActiveScene.Name);
        w.WriteNumber("time", Math.Round(world.Clock.TimeAsDouble, 5));
        w.WriteNumber("frames", world.Clock.FrameCount);
        w.WriteStartArray("objects");
        foreach (var go in world.ActiveScene.AllObjects()) WriteObject(w, go, kept: false);
        foreach (var go in world.Kept.AllObjects()) WriteObject(w, go, kept: true);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go, bool kept)
    {
        // Leaves before anything is written, so a destroyed object adds no element.
        if (go.IsDestroyed) return;
        w.WriteStartObject();
        w.WriteString("path", go.Path);
        // The key appears only for kept objects; readers must take its absence as false.
        if (kept) w.WriteBoolean("kept", true);
        w.WriteBoolean("active", go.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", go.ActiveInHierarchy);
        w.WriteString("tag", go.Tag);
        w.WriteNumber("layer", go.Layer);
        w.WritePropertyName("position");
        SceneValueWriter.WriteValue(w, go.Transform.Position);
        w.WritePropertyName("rotation");
        SceneValueWriter.WriteValue(w, go.Transform.Rotation);
        w.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            w.WriteStartObject();
            // The short name has no namespace.
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            // Fields get an object of their own, so one called "type" cannot clash with the keys
            // above.
            w.WriteStartObject("fields");
            SceneValueWriter.WriteFields(w, c);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
