/*
 * Names the ways Canvas can combine a paint with the pixels below.
 */
namespace AssetGen.Graphics;

public enum Blend
{
    Normal,
    Add,
    Multiply,
    Screen,
}
