'use strict';
// The referee beside the back end (`referee/`, a .NET program over the game's own rules): each
// move the room's own checks took is sent with the room's values before it, one JSON line on the
// referee's standard input, and answered with one line, {"id", "ok", "reason"}. It holds no room
// of its own, so a referee that ends is started again and the moves waiting are sent again;
// nothing is taken unjudged. Started unless the server runs with --no-referee (VARNOCE_REFEREE=0).

const { spawn, spawnSync } = require('child_process');
const fs = require('fs');
const path = require('path');
const readline = require('readline');

const DIR = path.join(__dirname, '..', 'referee');
const ROOT = path.join(__dirname, '..', '..');
const OUT = path.join(DIR, 'bin', 'Release', 'net10.0', 'linux-x64');
const DLL = path.join(OUT, 'Varnoce.Referee.dll');
// What the referee is built from: its own project, the game's rules it references, the shared build settings.
const SOURCES = [DIR, path.join(ROOT, 'src', 'Varnoce')];
const SETTINGS = ['Directory.Build.props', 'Directory.Packages.props'].map((f) => path.join(ROOT, f));
const SOURCE_FILE = /\.(cs|csproj|props)$/;

function newestSource() {
  let newest = 0;
  const walk = (dir) => {
    let entries;
    try {
      entries = fs.readdirSync(dir, { withFileTypes: true });
    } catch {
      return;
    }
    for (const e of entries) {
      if (e.name === 'bin' || e.name === 'obj') continue;
      const p = path.join(dir, e.name);
      if (e.isDirectory()) walk(p);
      else if (SOURCE_FILE.test(e.name)) newest = Math.max(newest, fs.statSync(p).mtimeMs);
    }
  };
  SOURCES.forEach(walk);
  for (const f of SETTINGS) if (fs.existsSync(f)) newest = Math.max(newest, fs.statSync(f).mtimeMs);
  return newest;
}

// The build's age: the newer of the referee and the game's rules copied beside it (a build whose
// own code did not change leaves the referee's file as it was and copies the rules anew).
function builtAt() {
  const files = [DLL, path.join(OUT, 'Varnoce.dll')];
  if (!files.every((f) => fs.existsSync(f))) return 0;
  return Math.max(...files.map((f) => fs.statSync(f).mtimeMs));
}

// Builds the referee when it is missing or older than its sources; null when it is ready, else why not.
function ensureBuilt() {
  if (builtAt() >= newestSource()) return null;
  // On standard error: the server's first line on standard output stays "READY <port>".
  console.error('referee: building it (dotnet build server/referee -c Release)');
  const run = spawnSync('dotnet', ['build', path.join(DIR, 'Varnoce.Referee.csproj'), '-c', 'Release', '-v', 'q', '-nologo'], { cwd: ROOT, stdio: ['ignore', 2, 2] });
  if (run.error) return `the .NET SDK is needed to build it (${run.error.code === 'ENOENT' ? 'dotnet was not found on PATH' : run.error.message})`;
  if (run.status !== 0) return `its build failed (exit ${run.status})`;
  return fs.existsSync(DLL) ? null : 'its build left no program';
}
const RESTART_MS = 200;

let child = null;
let ready = false;
let nextId = 1;
let enabled = false;
let restarts = 0;
const waiting = new Map(); // id -> { line, done }

function start() {
  ready = false;
  const proc = spawn('dotnet', [DLL], { stdio: ['pipe', 'pipe', 'inherit'] });
  child = proc;
  const lines = readline.createInterface({ input: proc.stdout });
  lines.on('line', (line) => {
    let answer;
    try {
      answer = JSON.parse(line);
    } catch {
      return;
    }
    if (answer.ready) {
      ready = true;
      // What the last referee left unanswered goes to this one, in its order.
      for (const w of waiting.values()) proc.stdin.write(w.line);
      return;
    }
    const w = waiting.get(answer.id);
    if (!w) return;
    waiting.delete(answer.id);
    // A move that ends the game comes back with the result the referee computed.
    const result = answer.ok === true && answer.result && typeof answer.result === 'object' ? answer.result : null;
    w.done(answer.ok === true ? null : String(answer.reason || 'refused'), result);
  });
  proc.stdin.on('error', () => {});
  // A process that could not start ends as one that ran.
  proc.on('error', () => proc.emit('exit'));
  proc.on('exit', () => {
    if (child !== proc) return;
    child = null;
    ready = false;
    if (!enabled) return;
    restarts += 1;
    console.log('referee ended; starting it again');
    setTimeout(() => {
      if (enabled && !child) start();
    }, RESTART_MS).unref();
  });
}

module.exports = {
  // Builds the referee when it is missing or stale, then starts it; null when it runs, else why not.
  enable() {
    const why = ensureBuilt();
    if (why) return why;
    enabled = true;
    start();
    return null;
  },

  get on() {
    return enabled;
  },

  // Asks whether the move may stand: done(null, result) or done(reason), once, in the order asked;
  // result is the game's result ({WonTeamId, team1Score, team2Score}) when the move ends the game.
  judge(props, delta, done) {
    const id = nextId++;
    const line = `${JSON.stringify({ id, props, delta })}\n`;
    waiting.set(id, { line, done });
    if (child && ready) child.stdin.write(line);
  },

  // The tests' look at the referee: its process id and how often it was started again.
  status() {
    return { on: enabled, pid: child ? child.pid : null, ready, restarts, waiting: waiting.size };
  },

  // Ends the running process, as a crash would (a test's control): the supervisor starts another.
  kill() {
    if (child) child.kill('SIGKILL');
  },

  stop() {
    enabled = false;
    if (child) child.kill();
    child = null;
  },
};
