/*
 * Wraps a fault as the inner exception, naming its component, or "engine" when null.
 */
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Hosting;

public sealed class ComponentException(Component? source, Exception inner)
    : Exception($"{source?.ToString() ?? "engine"} failed: {inner.Message}", inner);
