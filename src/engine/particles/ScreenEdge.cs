/*
 * Four plain values for the sides of a rectangle; Top is zero.
 */
namespace Tern;

public enum ScreenEdge { Top, Bottom, Left, Right }
