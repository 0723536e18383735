'use strict';
// A bounded fuzz run against a server started as a player starts it (no test controls, a store
// in a temporary folder): random payload shapes, wrong types, huge texts, deep nesting, unknown
// events and broken frames on every event the modules handle, and random requests on the HTTP
// side. A probe checks after every batch that the server still answers; at the end the server
// is stopped with SIGTERM and its store must pass PRAGMA integrity_check.
//
//   node tools/fuzz.js [--rounds N] [--seconds S] [--seed N] [--json]
//
// Prints the counts (one JSON object with --json) and exits 0 when the server stayed up, stopped
// cleanly and left a sound store.

const fs = require('fs');
const os = require('os');
const path = require('path');
const http = require('http');
const Database = require('better-sqlite3');
const { Wire } = require('./wire');
const { startServer, stopServer, rssKb, argValue, logIn } = require('./harness');

const argv = process.argv.slice(2);
const ROUNDS = Number(argValue(argv, '--rounds', '20000'));
const SECONDS = Number(argValue(argv, '--seconds', '120'));
/**
 * A seed of 0 would keep xorshift at 0 for good, so 0, or text that is not a number, becomes 1.
 */
let seed = Number(argValue(argv, '--seed', '12345')) >>> 0 || 1;
const JSON_OUT = argv.includes('--json');
const BATCH = 50;
const CLIENTS = 16;

/**
 * Every draw advances the one shared seed, so adding, removing or reordering a draw anywhere
 * changes all later choices for a given --seed. The result is at least 0 and below 1.
 */
function rand() {
  // xorshift32: the same run for the same seed
  seed ^= seed << 13;
  seed >>>= 0;
  seed ^= seed >>> 17;
  seed ^= seed << 5;
  // XOR yields a signed 32-bit number; left negative, it would make the quotient negative and
  // pick() would index before the start of its array.
  seed >>>= 0;
  return seed / 4294967296;
}
const pick = (a) => a[Math.floor(rand() * a.length)];
const int = (n) => Math.floor(rand() * n);

/**
 * Loads the modules into this process just to read their event names. Sorting the files fixes the
 * order, since pick() chooses by index and the same seed must reach the same event.
 */
function moduleEvents() {
  const dir = path.join(__dirname, '..', 'modules');
  const names = [];
  for (const f of fs.readdirSync(dir).filter((x) => x.endsWith('.js')).sort()) {
    names.push(...Object.keys(require(path.join(dir, f)).events || {}));
  }
  return names;
}

/**
 * The last names also exist on Object.prototype, so a plain-object lookup by a received key finds
 * something even where nothing was stored.
 */
const FIELDS = [
  'playerId', 'deviceId', 'openedGameId', 'url', 'params', 'action', 'actionParams', 'receiverId', 'clubId',
  'IsActionOnSuccessOkOnly', 'IsForwardApiResponse', 'tableNameServer', 'in_chairIdx', 'password', 'players',
  'numberOfPlayers', 'channelId', 'gameId', 'message', 'playerName', 'important', 'reporterPlayerId',
  'reportedPlayerId', 'bannedPlayerId', 'banDays', 'version', '_id', 'errorsCount', 'message0', 'stacktrace0',
  '__proto__', 'constructor', 'toString', 'hasOwnProperty', 'valueOf',
];
const UNKNOWN = ['bulk', 'connect', 'disconnect', 'newListener', 'error', '__proto__', 'constructor', 'hasOwnProperty', '', 'x'.repeat(5000)];

function text() {
  switch (int(8)) {
    case 0: return '';
    case 1: return `p${int(20)}`;
    case 2: return 'x'.repeat(int(3) === 0 ? 300000 : 5000);
    // Random UTF-16 units can include lone surrogates, which encodeURIComponent refuses;
    // safeEncode() exists for that case.
    case 3: return String.fromCharCode(...Array.from({ length: 40 }, () => int(0xffff)));
    case 4: return "'; DROP TABLE reports; --";
    case 5: return `http://127.0.0.1:1/api/${'a/'.repeat(int(20))}`;
    case 6: return '%E0%A4%A';
    default: return `t_${int(50)}`;
  }
}

/**
 * Containers come from cases 5 to 8, which are drawn only down to depth 2. From depth 3 on int(5)
 * gives 0 to 4, all scalars, so the recursion ends.
 */
function value(depth = 0) {
  switch (int(depth > 2 ? 5 : 9)) {
    // The negative number is close to the limit of a double but still finite; JSON would write an
    // infinite one as null.
    case 0: return int(2) === 0 ? int(1e9) : -1.5e308;
    case 1: return rand() < 0.5;
    case 2: return null;
    case 3:
    case 4: return text();
    case 5: return Array.from({ length: int(5) }, () => value(depth + 1));
    // Neither member is callable, so turning this object into a string or number throws a
    // TypeError in whoever tries.
    case 6: return { toString: 1, valueOf: 2 };
    // Object.fromEntries makes "__proto__" an own member, so it survives into the JSON text.
    case 7: return Object.fromEntries(Array.from({ length: int(6) }, () => [pick(FIELDS), value(depth + 1)]));
    default: return { a: { b: { c: [text()] } } };
  }
}

/**
 * Cases 0 to 3 take one draw in ten each and the near-plausible object takes the other six.
 * Undefined stands for an event sent without an argument.
 */
function payload(me) {
  switch (int(10)) {
    case 0: return undefined;
    case 1: return value();
    case 2: return Array.from({ length: int(4) }, () => value());
    case 3: return Object.fromEntries(Array.from({ length: 3000 }, (_, i) => [`k${i}`, 'v']));
    default: {
      // Mostly a plausible payload with one or two members bent.
      const p = { playerId: me };
      for (let i = int(8); i > 0; i--) p[pick(FIELDS)] = int(3) === 0 ? value() : text();
      if (int(3) === 0) p.params = Object.fromEntries(Array.from({ length: int(4) }, () => [pick(FIELDS), int(2) ? text() : value()]));
      return p;
    }
  }
}

/**
 * One roll of 0 to 99 picks the kind: below 80 an ordinary event, 80 to 84 deep nesting, 85 to 89
 * an unknown event, and so on. A result with "body" still needs its packet prefix from main(); one
 * with "raw" is sent as it stands.
 */
function frame(events, me) {
  const r = int(100);
  const ev = r < 85 ? pick(events) : pick(UNKNOWN);
  if (r < 80) {
    const args = payload(me);
    // Inside an array JSON.stringify would write undefined as null, so the argument is left out
    // instead.
    const body = JSON.stringify(args === undefined ? [ev] : [ev, args]);
    return { kind: 'event', ack: int(2) === 0, body };
  }
  if (r < 85) {
    const d = pick([100, 5000, 200000]);
    // The nesting is built as text because JSON.stringify can run out of stack on an array this
    // deep.
    return { kind: 'deep', ack: int(2) === 0, body: `["${ev}",${'['.repeat(d)}${']'.repeat(d)}]` };
  }
  if (r < 90) return { kind: 'unknown event', ack: int(2) === 0, body: JSON.stringify([ev, value()]) };
  if (r < 93) return { kind: 'broken json', raw: `42["${pick(events)}",{"a":` };
  if (r < 95) return { kind: 'not socket.io', raw: pick(['9', '4', '45-', '42', '42[]', '42[1]', '4\u0000', 'x'.repeat(1000)]) };
  if (r < 97) return { kind: 'several arguments', ack: false, body: JSON.stringify([pick(events), {}, { playerId: me }, 3]) };
  return { kind: 'over the frame bound', raw: `42["${pick(events)}",{"t":"${'y'.repeat(10.5e6)}"}]` };
}

function safeEncode(t) {
  try {
    return encodeURIComponent(t);
  } catch {
    return '%ED%A0%80';
  }
}

/**
 * Resolves with the status or with "reset", whichever comes first; later calls to resolve change
 * nothing, so a connection breaking after its status is not counted twice.
 */
function httpRequest(port) {
  const methods = ['GET', 'POST', 'PUT', 'DELETE', 'OPTIONS', 'PATCH'];
  const paths = [
    '/api/', '/api/echo/a', '/api/slow/100000', '/api/big/40000000', '/api/image/4000', '/__double/reset', '/__double/log',
    `/api/${'%zz/'.repeat(int(5))}`, `/api/${'a'.repeat(8000)}`, '/api/players/%E0%A4%A', '/../../etc/passwd', '/socket.io/?EIO=9',
    `/api/${safeEncode(text()).slice(0, 2000)}`,
  ];
  const method = pick(methods);
  const bodies = ['', 'a=1&b=2', `${Array.from({ length: 5000 }, (_, i) => `f${i}=x`).join('&')}`, '%%%&&&===', 'x'.repeat(13 * 1024 * 1024)];
  const body = method === 'GET' ? '' : pick(bodies);
  return new Promise((resolve) => {
    // With agent false a request gets its own connection, so one that the server cuts off cannot
    // spoil the next.
    const req = http.request({ agent: false, host: '127.0.0.1', port, path: pick(paths), method, headers: { 'Content-Type': 'application/x-www-form-urlencoded' } }, (res) => {
      // The status counts once it arrives, even when the server then closes a connection whose
      // body it refused to read.
      resolve(res.statusCode);
      res.resume();
      res.on('error', () => {});
    });
    // Destroying a request that has no response yet raises its error event, which settles the
    // promise as "reset" and keeps main() from waiting forever.
    req.setTimeout(10000, () => req.destroy());
    // A 13 MB body that the server answers early and stops reading ends in a reset for the sender.
    req.on('error', () => resolve('reset'));
    req.on('socket', (sock) => sock.on('error', () => resolve('reset')));
    req.end(body);
  });
}

// A client bound after a real login; its player id goes into w.player.
async function bound(port, n) {
  const deviceId = `dev-${n}`;
  const player = await logIn(port, n, deviceId);
  const w = new Wire(port);
  await w.open();
  // The listener is in place before the event goes out, so the answer cannot arrive unheard.
  const answered = new Promise((resolve) => w.on('connectionResponse', resolve));
  w.emit('firstConnection', { playerId: player, deviceId });
  await answered;
  w.player = player;
  return w;
}

// A bound client's round trip: the presence question is answered to its sender.
async function probe(w, timeoutMs = 20000) {
  const started = Date.now();
  const answered = new Promise((resolve) => w.on('GetMyFriendsAndClubMembersTableStatusResponse', () => resolve(true)));
  w.emit('GetMyFriendsAndClubMembersTableStatus', { playerId: w.player });
  const ok = await Promise.race([answered, new Promise((r) => setTimeout(() => r(false), timeoutMs))]);
  // A round trip may measure 0 ms, so failure is null and callers must compare with null, not test
  // for truth.
  return ok ? Date.now() - started : null;
}

async function main() {
  const folder = fs.mkdtempSync(path.join(os.tmpdir(), 'varnoce-fuzz-'));
  const server = await startServer(['--data', folder]);
  const events = moduleEvents();
  const counts = { rounds: 0, frames: {}, acked: 0, http: {}, reconnects: 0, probes: 0, probeFailures: 0, maxProbeMs: 0 };
  const rss = { startKb: rssKb(server.child.pid), maxKb: 0, endKb: 0 };
  let serverGone = false;
  server.child.on('exit', () => {
    serverGone = true;
  });

  // The prober sends no fuzz frames, so a connection closed over a bad frame is not mistaken for a
  // silent server.
  const prober = await bound(server.port, 0);
  const clients = [];
  for (let i = 0; i < CLIENTS; i++) {
    const n = i + 1;
    // Clients 0, 4, 8 and 12 start without a login and use ids such as "f4"; the other twelve are
    // bound to real players.
    const wire = i % 4 === 0 ? await new Wire(server.port).open() : await bound(server.port, n);
    clients.push({ n, id: wire.player || `f${i}`, wire });
  }

  const deadline = Date.now() + SECONDS * 1000;
  let ackId = 1;
  while (counts.rounds < ROUNDS && Date.now() < deadline && !serverGone) {
    // The round count also advances on continue, so failed reconnects and HTTP requests use up
    // rounds and the loop ends even when no connection succeeds.
    for (let b = 0; b < BATCH && counts.rounds < ROUNDS; b++, counts.rounds++) {
      const c = pick(clients);
      if (c.wire.closed) {
        counts.reconnects++;
        try {
          c.wire = int(4) === 0 ? await new Wire(server.port).open() : await bound(server.port, c.n);
          // A client that comes back without a login keeps its former id and goes on naming that
          // player in its payloads.
          if (c.wire.player) c.id = c.wire.player;
        } catch {
          continue;
        }
      }
      if (int(20) === 0) {
        const status = await httpRequest(server.port);
        counts.http[status] = (counts.http[status] || 0) + 1;
        continue;
      }
      const f = frame(events, c.id);
      counts.frames[f.kind] = (counts.frames[f.kind] || 0) + 1;
      if (f.raw !== undefined) c.wire.raw(f.raw);
      else if (f.ack) {
        const id = ackId++;
        c.wire.acks.set(id, () => counts.acked++);
        // The ack id stands between the packet type and the JSON: id 7 gives 427["name",...].
        c.wire.raw(`42${id}${f.body}`);
      } else c.wire.raw(`42${f.body}`);
    }
    // Frames are sent without waiting, so this is where the loop lets the server catch up. The
    // prober is not reconnected: once closed, every later batch counts as a failure.
    const ms = prober.closed ? null : await probe(prober);
    counts.probes++;
    if (ms === null) {
      counts.probeFailures++;
      if (serverGone) break;
    } else counts.maxProbeMs = Math.max(counts.maxProbeMs, ms);
    const now = rssKb(server.child.pid);
    if (now) rss.maxKb = Math.max(rss.maxKb, now);
  }
  rss.endKb = rssKb(server.child.pid);
  for (const c of clients) c.wire.close();
  prober.close();
  // A child killed by a signal has a null exitCode, which fails the comparison with 0 below.
  const exitCode = serverGone ? server.child.exitCode : await stopServer(server);

  let integrity = 'not checked';
  let reports = null;
  try {
    // The store is opened only after the server has ended, so the check sees its final state.
    const db = new Database(path.join(folder, 'varnoce.db'), { readonly: true });
    integrity = db.pragma('integrity_check').map((r) => r.integrity_check).join('; ');
    reports = db.prepare('SELECT COUNT(*) AS n FROM reports').get().n;
    db.close();
  } catch (err) {
    // A failed count of reports also lands here and replaces an "ok" already read, so the run
    // fails.
    integrity = `unreadable: ${err.message}`;
  }
  fs.rmSync(folder, { recursive: true, force: true });

  // The seed is read from the arguments again because the variable has moved on with every draw.
  const result = {
    seed: Number(argValue(argv, '--seed', '12345')),
    events: events.length,
    ...counts,
    serverStayedUp: !serverGone,
    exitCode,
    integrity,
    reportsStored: reports,
    stderrLines: server.stderr.length,
    stderrSample: server.stderr.slice(0, 5),
    stdoutLines: server.stdoutLines,
    ...(argv.includes('--log-head') ? { stdoutHead: server.stdoutHead } : {}),
    rss,
  };
  if (JSON_OUT) process.stdout.write(`${JSON.stringify(result)}\n`);
  else console.log(JSON.stringify(result, null, 2));
  const ok = result.serverStayedUp && exitCode === 0 && integrity === 'ok' && counts.probeFailures === 0;
  process.exit(ok ? 0 : 1);
}

main().catch((err) => {
  console.error(err.stack || String(err));
  process.exit(1);
});
