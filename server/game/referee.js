'use strict';
// The referee beside the back end (`referee/`, a .NET program over the game's own rules): each
// move the room's own checks took is sent as one JSON line on the referee's standard input and
// answered with one line, {"id", "ok", "reason"}. The referee holds each running room's values
// between moves, at the room's version (a number every change of the room's values renews, never
// used twice), so a move goes without its room: the room goes whole only when the referee does
// not hold it at that version (its first move, a referee started again, a room it dropped, a room
// whose write the store did not keep), and a referee that answers "stale" gets it whole at once.
// What the back end writes to a room the referee holds follows it as a line of its own. A referee
// that ends is started again and the moves waiting are sent again with their rooms whole; nothing
// is taken unjudged. Started unless the server runs with --no-referee (VARNOCE_REFEREE=0).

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
const waiting = new Map(); // id -> { room, delta, done }
// The version of each room the running referee holds, as far as the back end knows (it may have dropped one).
const held = new Map(); // room name -> version
// What the tests read: the rooms sent whole and the "stale" answers.
const counts = { whole: 0, stale: 0 };

// The request line of a waiting move: the room whole unless the referee holds it at its version.
function requestLine(id, w) {
  const { room } = w;
  const request = { id, room: room.name, at: room.version, delta: w.delta };
  if (held.get(room.name) !== room.version) {
    request.props = room.props;
    held.set(room.name, room.version);
    counts.whole += 1;
  }
  return `${JSON.stringify(request)}\n`;
}

function send(line) {
  if (child && ready) child.stdin.write(line);
}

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
      held.clear();
      // What the last referee left unanswered goes to this one, in its order, each with its room.
      for (const [id, w] of waiting) proc.stdin.write(requestLine(id, w));
      return;
    }
    const w = waiting.get(answer.id);
    if (!w) return;
    // The referee does not hold the room at the version asked: it gets it whole, the move keeps its place.
    if (answer.stale === true && !w.whole) {
      counts.stale += 1;
      held.delete(w.room.name);
      w.whole = true;
      proc.stdin.write(requestLine(answer.id, w));
      return;
    }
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
    held.clear();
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

  // Asks whether the move may stand over the room's values as they are now: done(null, result) or
  // done(reason), once, in the order asked; result is the game's result ({WonTeamId, team1Score,
  // team2Score}) when the move ends the game. room: {name, version, props}, unchanged until done.
  judge(room, delta, done) {
    const id = nextId++;
    const w = { room, delta, done, whole: false };
    waiting.set(id, w);
    if (child && ready) child.stdin.write(requestLine(id, w));
  },

  // The back end wrote set to the room, whose values were version from and are now room.version:
  // a referee holding the room at from follows; one holding it at another gets it whole next time.
  wrote(room, from, set) {
    if (held.get(room.name) !== from) return;
    if (!child || !ready) {
      held.delete(room.name);
      return;
    }
    held.set(room.name, room.version);
    send(`${JSON.stringify({ room: room.name, from, at: room.version, set })}\n`);
  },

  // The room ended, was opened again or was not kept as written: the referee holds it no more.
  forget(name) {
    held.delete(name);
    send(`${JSON.stringify({ forget: name })}\n`);
  },

  forgetAll() {
    held.clear();
    send('{"forgetAll":true}\n');
  },

  // The tests' look at the referee: its process id and how often it was started again.
  status() {
    return { on: enabled, pid: child ? child.pid : null, ready, restarts, waiting: waiting.size, held: held.size, ...counts };
  },

  // The referee drops the room as past its bound, the back end unaware (a test's control).
  drop(name) {
    send(`${JSON.stringify({ forget: name })}\n`);
  },

  // Ends the running process, as a crash would (a test's control): the supervisor starts another.
  kill() {
    if (child) child.kill('SIGKILL');
  },

  stop() {
    enabled = false;
    held.clear();
    if (child) child.kill();
    child = null;
  },
};
