namespace Ironvale.Packages.Ads;

/// <summary>Whether the application is in front of the user.</summary>
public enum AppState { Foreground = 0, Background = 1 }
