using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> at its object's transform: the sprite's pivot sits on
/// the object's position, its world size is its pixel size over its pixels per unit, times the
/// object's scale. Lifecycle as for every <see cref="Renderer"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private long _boundsVersion = long.MinValue;
    private Sprite? _boundsSprite;
    private Vector2 _boundsScale;
    private Vector2 _boundsOffset;
    private (Vector2 Min, Vector2 Size) _boundsLocal;
    private Bounds _bounds;
    private Sprite? _sprite;
    private Vector2 _animationScale = Vector2.One;
    private Color _color = Color.White;
    private Color _animationTint = Color.White;
    private Vector2 _offset;
    private bool _flipX;
    private bool _flipY;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(value, _sprite))
            {
                _sprite = value;
                Wake();
            }
        }
    }

    /// <summary>Tint multiplied into the picture (not premultiplied).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            LookChanged();
        }
    }

    /// <summary>
    /// Where the picture is drawn relative to the object's position, in world units: a knock-back
    /// or a wobble that the physics and the colliders never feel.
    /// </summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            LookChanged();
        }
    }

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX
    {
        get => _flipX;
        set
        {
            _flipX = value;
            LookChanged();
        }
    }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY
    {
        get => _flipY;
        set
        {
            _flipY = value;
            LookChanged();
        }
    }

    /// <summary>The colour actually drawn: <see cref="Color"/> times an animator's tint.</summary>
    public Color DrawnColor => Color * AnimationTint;

    /// <summary>Tint set by an <see cref="Animator"/> on top of <see cref="Color"/>.</summary>
    internal Color AnimationTint
    {
        get => _animationTint;
        set
        {
            _animationTint = value;
            LookChanged();
        }
    }

    /// <summary>Scale set by an <see cref="Animator"/> about the pivot, on top of the transform's (the transform itself is left alone so colliders do not rebuild).</summary>
    internal Vector2 AnimationScale
    {
        get => _animationScale;
        set
        {
            if (value != _animationScale)
            {
                _animationScale = value;
                Wake();
            }
        }
    }

    // Its box follows only its transforms, its picture and the animation's scale, all of which
    // wake it when they change.
    internal override bool CanRest => true;

    /// <summary>The world-space box of the sprite as placed by the object's transform (and any animator squash); a point at the object's position without a sprite.</summary>
    public override Bounds Bounds
    {
        get
        {
            // Asked every frame (culling, a weapon's length) and mostly unchanged: kept until
            // the transform, the sprite or the animation's scale changes.
            var sprite = Sprite;
            var version = Transform.HierarchyVersion;
            var local = sprite?.LocalBounds ?? default;
            if (version == _boundsVersion && ReferenceEquals(sprite, _boundsSprite) && AnimationScale == _boundsScale && Offset == _boundsOffset && local == _boundsLocal)
            {
                return _bounds;
            }
            Span<Vector2> corners = stackalloc Vector2[4];
            if (!WorldCorners(corners))
            {
                var p = Transform.Position;
                _bounds = new Bounds(p with { Z = 0f }, Vector3.Zero);
            }
            else
            {
                _bounds = Bounds.Around(corners);
            }
            _boundsVersion = version;
            _boundsSprite = sprite;
            _boundsScale = AnimationScale;
            _boundsOffset = Offset;
            _boundsLocal = local;
            return _bounds;
        }
    }



    /// <summary>
    /// The sprite's four corners in world space (lower left, lower right, upper right, upper
    /// left of the picture); false without a sprite.
    /// </summary>
    public bool WorldCorners(Span<Vector2> corners)
    {
        var sprite = Sprite;
        if (sprite == null)
        {
            return false;
        }
        var (min, size) = sprite.LocalBounds;
        var max = min + size;
        var s = AnimationScale;
        min *= s;
        max *= s;
        corners[0] = new Vector2(min.X, min.Y);
        corners[1] = new Vector2(max.X, min.Y);
        corners[2] = new Vector2(max.X, max.Y);
        corners[3] = new Vector2(min.X, max.Y);
        Transform.TransformPoints(corners[..4]);
        var offset = Offset;
        for (var i = 0; i < 4; i++)
        {
            corners[i] += offset;
        }
        return true;
    }

    internal override int BatchKey => Sprite?.TextureKey ?? 0;


    internal override void AddCommands(in RenderView view, DrawList list, int layer)
    {
        if (IsResting)
        {
            RestLook.AddCommand(view, list, layer);
            return;
        }
        var t = Transform;
        LookAt(t.Position, t.LossyScale, t.Angle).AddCommand(view, list, layer);
    }

    // A resting sprite's transforms have not changed since it was filed: their world values
    // were kept, and so is its look (worked out again when its colour, offset or mirroring
    // change; a new picture or animated scale wakes it instead).
    private protected override bool MakeRestingLook(out SpriteLook look)
    {
        look = LookAt(RestPosition, RestScale, RestAngle);
        return true;
    }

    /// <summary>
    /// Something drawn that does not move the sprite's box was set: a resting sprite's kept look
    /// is made again (on every setting, not only on a change, so that the kept look is always
    /// exactly what the renderer would work out; an animator sets its tint every frame it plays).
    /// </summary>
    private void LookChanged()
    {
        if (IsResting)
        {
            LookRenewed();
        }
    }

    private SpriteLook LookAt(Vector3 position, Vector3 scale, float angle)
    {
        var sprite = Sprite;
        var color = DrawnColor;
        if (sprite == null || color.A <= 0f)
        {
            return default;
        }
        var size = sprite.WorldSize * AnimationScale * new Vector2(scale.X, scale.Y);
        var flipX = FlipX ^ (size.X < 0);
        var flipY = FlipY ^ (size.Y < 0);
        // The pivot is measured from the lower left; the draw list's origin from the top left.
        var origin = new Vector2(sprite.Pivot.X, 1f - sprite.Pivot.Y);
        if (flipX)
        {
            origin.X = 1f - origin.X;
        }
        if (flipY)
        {
            origin.Y = 1f - origin.Y;
        }
        return new SpriteLook(sprite, sprite.Region, position + new Vector3(Offset, 0f), Vector2.Abs(size), origin, angle, color, flipX, flipY);
    }
}
