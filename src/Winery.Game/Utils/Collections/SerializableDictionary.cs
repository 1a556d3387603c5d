namespace Utils.Collections;

/// <summary>Common base of every key/value table the scene data stores as a list of records.</summary>
public abstract class SerializableDictionary
{
}
