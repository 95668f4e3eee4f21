/*
 * Two plain values choosing force or impulse; Force is zero.
 */
namespace Tern;

public enum ForceMode { Force, Impulse }
