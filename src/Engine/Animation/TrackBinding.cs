// One animated property of one object, found under the animator: writes sampled values and restores its default.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// Ties one track slot to a live object: the constructor finds the target once and records its
/// current value, Apply writes the track's value for a given time, and RestoreDefault puts the
/// recorded value back. Construct it while the object still holds its unanimated values, since
/// those become the default. Numeric properties and active travel as a Vector4 that Write unpacks
/// by this binding's Property, so a track passed to Apply must animate that same property. Sprites
/// go by reference instead, with the last key written remembered between calls.
/// </summary>
internal sealed class TrackBinding
{
    private readonly Func<string, Sprite?> loadSprite;
    private Vector4 defaultValue;
    private Sprite? defaultSprite;
    /// <summary>
    /// Apply clamps key indices to 0 or more, so this value matches none and the next Apply is sure
    /// to write its sprite.
    /// </summary>
    private int lastSpriteKey = int.MinValue;

    public TrackBinding(GameObject root, string path, AnimatedProperty property, Func<string, Sprite?> loadSprite)
    {
        this.loadSprite = loadSprite;
        Path = path;
        Property = property;
        Target = path.Length == 0 ? root : root.FindPath(path);
        // Must run last, as it reads Target and Property.
        CaptureDefault();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    /// <summary>Null when nothing lies at the path; the track is then skipped.</summary>
    public GameObject? Target { get; }

    private void CaptureDefault()
    {
        if (Target is not { } go) return;
        switch (Property)
        {
            case AnimatedProperty.Position: defaultValue = new Vector4(go.Transform.LocalPosition, 0); break;
            case AnimatedProperty.Scale: defaultValue = new Vector4(go.Transform.LocalScale, 0); break;
            case AnimatedProperty.Rotation: defaultValue = new Vector4(go.Transform.LocalEulerAngles, 0); break;
            case AnimatedProperty.Color:
                if (go.GetComponent<IColorTarget>() is { } c) defaultValue = new Vector4(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                break;
            case AnimatedProperty.Active: defaultValue = new Vector4(go.ActiveSelf ? 1 : 0); break;
            case AnimatedProperty.Sprite: defaultSprite = ReadSprite(go); break;
        }
    }

    public void RestoreDefault()
    {
        if (Target is not { } go || go.IsDestroyed) return;
        // Without this, replaying the same key would be skipped and the default sprite would stay
        // up.
        lastSpriteKey = int.MinValue;
        if (Property == AnimatedProperty.Sprite) WriteSprite(go, defaultSprite);
        else Write(go, defaultValue);
    }

    public void Apply(PropertyTrack track, float time)
    {
        if (Target is not { } go || go.IsDestroyed) return;
        if (Property == AnimatedProperty.Sprite)
        {
            // A time before the first key gives -1, raised to 0 so the first sprite already shows.
            // With keys at 0.5 and 1, time 0.2 gives key 0, 0.7 gives 0 again and writes nothing,
            // and 1 gives key 1.
            var key = Math.Max(0, track.KeyAtOrBefore(time));
            // Swap only when the key changes, so a sprite set by code between keys stays.
            if (key == lastSpriteKey) return;
            lastSpriteKey = key;
            var path = track.References[key];
            // A key without a path clears the picture.
            WriteSprite(go, path == null ? null : loadSprite(path));
            return;
        }
        Write(go, track.Sample(time));
    }

    private void Write(GameObject go, Vector4 v)
    {
        switch (Property)
        {
            case AnimatedProperty.Position: go.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.Scale: go.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.Rotation: go.Transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.Color:
                if (go.GetComponent<IColorTarget>() is { } c) c.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimatedProperty.Active:
                var active = v.X >= 0.5f;
                // Calls SetActive only on a real change, as Apply may run with the same value many
                // times.
                if (go.ActiveSelf != active) go.SetActive(active);
                break;
        }
    }

    private static Sprite? ReadSprite(GameObject go) =>
        go.GetComponent<SpriteRenderer>()?.Sprite ?? go.GetComponent<Image>()?.Sprite;

    /// <summary>
    /// On an object with both components only the renderer is written.
    /// </summary>
    private static void WriteSprite(GameObject go, Sprite? sprite)
    {
        if (go.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
        else if (go.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
