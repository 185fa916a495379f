/*
 * Hands the arguments to GameApp.Run and exits with the code it returns.
 */
using Beatweight.Core;

return GameApp.Run(args);
