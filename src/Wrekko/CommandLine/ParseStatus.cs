using System.CommandLine;
using Wrekko.Engine;

namespace Wrekko.Desktop;

public enum ParseStatus { Run, Help, Error }
