global using System.Numerics;
global using Zephran.Engine;
