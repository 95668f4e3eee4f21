/*
 * Sets shader values by name, with one overload for each size from float to Vector4.
 */
using System.Numerics;

namespace Tern;

public interface IShaderUniforms
{
    void Set(string name, float value);
    void Set(string name, Vector2 value);
    void Set(string name, Vector3 value);
    void Set(string name, Vector4 value);
}
