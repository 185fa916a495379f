namespace Beatweight.Audio;

/// <summary>How <see cref="LoadMgr.Load{T}"/> loads: only packaged assets load; the others give nothing.</summary>
public enum LoadMode
{
    None = 0,
    Resouces = 1,
    WebRequest = 2,
}
