/*
 * The step kinds that ScriptParser assigns and ScriptRunner acts on.
 */
namespace Tern;

internal enum ScriptCommand { Wait, Frames, Tap, Hold, Drag, Key, KeyDown, KeyUp, Screenshot, UntilLog, Quit }
