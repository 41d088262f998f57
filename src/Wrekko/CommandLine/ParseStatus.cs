/*
 * Tells which part of a ParseOutcome is filled: Run has Options, Error has the text, Help has
 * neither.
 */
namespace Wrekko.Desktop.CommandLine;

public enum ParseStatus { Run, Help, Error }
