/*
 * Fill choices for an Image's FillAmount; a new Image uses Horizontal.
 */
namespace Wrekko.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }
