namespace Beatweight.Data;

/// <summary>A record that <see cref="JsonDataTool"/> saves and loads as JSON.</summary>
public interface IData
{
}
