/*
 * Tells how a BoundingVolume is tested; Unknown is the zero value, so a default volume is never
 * culled.
 */
namespace Tern;

public enum BoundingVolumeKind { Unknown, Sphere, Box }
