/*
 * Choices that TextLayout uses to place lines within their box.
 */
namespace Hollowmere.Engine.UI;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }
