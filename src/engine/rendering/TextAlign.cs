/*
 * Names the alignments a TextLabel can take, Center being its default.
 */
namespace Tern;

public enum TextAlign { Left, Center, Right }
