/*
 * Names the curves Easing.Apply can bend a tween's progress through.
 */
namespace Fieldwise.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic }
