namespace Beatweight.Services;

/// <summary>Run when a rewarded video grants its reward.</summary>
public delegate void OnHandleRewardCallBack();
