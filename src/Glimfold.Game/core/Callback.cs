namespace Glimfold;

/// <summary>Told when a sequence has ended (no arguments, no result).</summary>
public delegate void Callback();

/// <summary>An event handler with one argument.</summary>
public delegate void Callback<in T>(T arg1);

/// <summary>An event handler with two arguments.</summary>
public delegate void Callback<in T, in TArg2>(T arg1, TArg2 arg2);
