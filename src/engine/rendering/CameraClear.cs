/*
 * The choices for a camera's Clear property, which starts as SolidColor.
 */
namespace Tern;

public enum CameraClear { SolidColor, DepthOnly, Nothing }
