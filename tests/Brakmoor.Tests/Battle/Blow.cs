namespace Brakmoor.Tests.Battle;

/// <summary>The kinds of blow a character's health tells apart.</summary>
public enum Blow { Plain, Critical, Ability }
