/// <summary>
/// Passes one bool to subscribers, such as visibility from CameraVisibleNotifier.
/// </summary>
public delegate void BoolHandler(bool value);
