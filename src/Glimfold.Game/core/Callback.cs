namespace Glimfold;

/// <summary>Told when a sequence has ended (no arguments, no result).</summary>
public delegate void Callback();

/// <summary>An event handler with one argument.</summary>
public delegate void Callback<in T>(T arg1);

/// <summary>An event handler with two arguments.</summary>
public delegate void Callback<in T, in U>(T arg1, U arg2);
