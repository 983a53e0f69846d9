using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// Surface colours shared by every renderer that lists this material: changing it recolours all of them.
/// Main colour "_Color" (alpha below 1 draws see-through), emission "_EmissionColor" (added light, may exceed 1);
/// other colour properties are kept by id for content that asks for them.
/// </summary>
public sealed class Material : IColorTarget
{
    private Color _color;
    private Color _emission;
    private int[] _extraIds = Array.Empty<int>();
    private Color[] _extraColors = Array.Empty<Color>();
    private int _extraCount;

    public Material(string name = "Material")
        : this(name, Color.White)
    {
    }

    public Material(string name, Color color, Color? emission = null)
    {
        Name = name;
        _color = color;
        _emission = emission ?? Color.Black;
    }

    /// <summary>A separate copy with the same name, colours and switches.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _color = source._color;
        _emission = source._emission;
        Unlit = source.Unlit;
        _extraCount = source._extraCount;
        _extraIds = (int[])source._extraIds.Clone();
        _extraColors = (Color[])source._extraColors.Clone();
    }

    public string Name { get; set; }

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => _color;
        set => SetColor(PropertyIds.MainColor, value);
    }

    /// <summary>The emission colour, "_EmissionColor".</summary>
    public Color EmissionColor
    {
        get => _emission;
        set => SetColor(PropertyIds.EmissionColor, value);
    }

    /// <summary>Drawn in its plain colour, without light (sky domes, glows, particles).</summary>
    public bool Unlit
    {
        get;
        set
        {
            field = value;
            Version++;
        }
    }

    /// <summary>See-through when the main colour's alpha is below 1: drawn after solid geometry, far to near.</summary>
    public bool IsTransparent => _color.A < 0.999f;

    /// <summary>Changes each time a colour or switch changes (the drawer compares it).</summary>
    public int Version { get; private set; }

    public void SetColor(int propertyId, Color color)
    {
        if (propertyId == PropertyIds.MainColor)
        {
            _color = color;
        }
        else if (propertyId == PropertyIds.EmissionColor)
        {
            _emission = color;
        }
        else
        {
            SetExtra(propertyId, color);
        }

        Version++;
    }

    public void SetColor(string propertyName, Color color) => SetColor(PropertyIds.Of(propertyName), color);

    /// <summary>The colour of a property; black for one never set (main colour white, emission black by default).</summary>
    public Color GetColor(int propertyId)
    {
        if (propertyId == PropertyIds.MainColor)
        {
            return _color;
        }

        if (propertyId == PropertyIds.EmissionColor)
        {
            return _emission;
        }

        for (var i = 0; i < _extraCount; i++)
        {
            if (_extraIds[i] == propertyId)
            {
                return _extraColors[i];
            }
        }

        return Color.Black;
    }

    public Color GetColor(string propertyName) => GetColor(PropertyIds.Of(propertyName));

    /// <summary>True for the main and emission colours and for any colour property set on this material.</summary>
    public bool HasProperty(int propertyId)
    {
        if (propertyId == PropertyIds.MainColor || propertyId == PropertyIds.EmissionColor)
        {
            return true;
        }

        for (var i = 0; i < _extraCount; i++)
        {
            if (_extraIds[i] == propertyId)
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => $"Material '{Name}'";

    private void SetExtra(int propertyId, Color color)
    {
        for (var i = 0; i < _extraCount; i++)
        {
            if (_extraIds[i] == propertyId)
            {
                _extraColors[i] = color;
                return;
            }
        }

        if (_extraCount == _extraIds.Length)
        {
            var size = Math.Max(2, _extraIds.Length * 2);
            Array.Resize(ref _extraIds, size);
            Array.Resize(ref _extraColors, size);
        }

        _extraIds[_extraCount] = propertyId;
        _extraColors[_extraCount] = color;
        _extraCount++;
    }
}
