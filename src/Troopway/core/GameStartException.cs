namespace troopway.util;

/// <summary>Start-up cannot go on (a table that does not parse, a missing asset); the message says what and where.</summary>
public class GameStartException(string message, Exception? inner = null) : Exception(message, inner);
