namespace Ad.Google;

/// <summary>Hears the states an ad unit reports for the show request it was given to.</summary>
public delegate void AdStateCallback(AdState state);
