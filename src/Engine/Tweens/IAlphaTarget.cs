namespace Engine.Tweens;

/// <summary>Anything with an opacity a tween can fade (an image, a label, a canvas group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Anything with a tint a tween can change (an image, a label).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
