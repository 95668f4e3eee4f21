namespace Tern;

/// <summary>How a layer's pose meets the layers below it.</summary>
public enum LayerBlendMode
{
    /// <summary>Replaces the values below by the layer's weight, for the properties its clips animate.</summary>
    Override,
    /// <summary>Adds each clip's change from its first key, scaled by the layer's weight.</summary>
    Additive,
}
