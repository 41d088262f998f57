/*
 * Picks how PanelAnimator shows a panel; values other than Pop and Fade run as slides.
 */
namespace Wrekko.Engine.UI;

public enum PanelStyle { SlideFromBottom, SlideFromTop, SlideFromLeft, SlideFromRight, Pop, Fade }
