namespace Troopway.Platform.Animation;

/// <summary>Kind of a state-machine parameter; triggers are bools that the transition using them clears.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }
