/*
 * Names the horizontal placements of a label's text within its box.
 */
namespace DuskRunner.Engine.UI;

public enum TextAlignment { Left, Center, Right }
