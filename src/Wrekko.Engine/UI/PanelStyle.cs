using System.Numerics;

namespace Wrekko.Engine;

public enum PanelStyle { SlideFromBottom, SlideFromTop, SlideFromLeft, SlideFromRight, Pop, Fade }
