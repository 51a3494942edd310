namespace GameConfig;

/// <summary>Base of every configuration row: the row key, unique within its table.</summary>
public abstract class IConfig
{
    public int id;
}
