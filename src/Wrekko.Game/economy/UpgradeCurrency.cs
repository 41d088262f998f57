namespace Wrekko.Game.Economy;

/// <summary>How a boost level was paid, as analytics names it.</summary>
public enum UpgradeCurrency { ad, coins, SC, editor }
