using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game.Content;

/// <summary>Scrolls the texture of the renderer on the same object (belt surfaces). A few per map, so a frame hook is fine.</summary>
public sealed class TextureScroll : Component
{
    /// <summary>Texture offset change per second.</summary>
    public Vector2 speed = new(0f, -0.8f);
    Renderer _renderer;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (_renderer?.material == null) return;
        var o = _renderer.material.textureOffset + speed * Time.deltaTime;
        // Keep the offset small so float precision never blurs the pattern.
        o.X -= MathF.Floor(o.X); o.Y -= MathF.Floor(o.Y);
        _renderer.material.textureOffset = o;
    }
}
