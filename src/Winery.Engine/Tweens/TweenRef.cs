namespace Winery.Engine.Tweens;

/// <summary>
/// A tween held in a struct, for the system's lists and pools. Storing an object into an array of
/// a class that has subclasses checks the object's type against the array's each time, which costs
/// more than the rest of making a tween; storing a struct is a plain store.
/// </summary>
internal readonly record struct TweenRef(Tween Tween);
