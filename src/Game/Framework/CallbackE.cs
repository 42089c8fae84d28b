namespace Game.Framework;

// The seven members of one family differ only in arity, so they share a file.

/// <summary>A bus callback without arguments.</summary>
public delegate void CallbackE();

/// <summary>A bus callback with one argument.</summary>
public delegate void CallbackE<T>(T arg1);

/// <summary>A bus callback with two arguments.</summary>
public delegate void CallbackE<T, U>(T arg1, U arg2);

/// <summary>A bus callback with three arguments.</summary>
public delegate void CallbackE<T, U, V>(T arg1, U arg2, V arg3);

/// <summary>A bus callback with four arguments.</summary>
public delegate void CallbackE<T, U, V, X>(T arg1, U arg2, V arg3, X arg4);

/// <summary>A bus callback with five arguments.</summary>
public delegate void CallbackE<T, U, V, X, Y>(T arg1, U arg2, V arg3, X arg4, Y arg5);

/// <summary>A bus callback with six arguments.</summary>
public delegate void CallbackE<T, U, V, X, Y, Z>(T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6);
