/*
 * The kinds of light a Light can be; a new one starts as Directional.
 */
namespace Tern;

public enum LightType { Directional, Point, Spot }
