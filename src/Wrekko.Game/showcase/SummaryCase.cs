namespace Wrekko.Game.Showcase;

/// <summary>The three faces of the end-of-run summary.</summary>
public enum SummaryCase { Normal, Record, Failed }
